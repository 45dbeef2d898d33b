/*
 * Checks how SaveSystem stores and reads settings on top of PlayerPrefs. Each test gets its own
 * instance and so its own file, which the constructor makes the current store and Dispose deletes.
 * Keys are the names of SaveParameter members, though plain strings work as well.
 */
using Engine.Settings;
using FarmGame.Shell;

namespace FarmGame.Tests.Shell;

public sealed class SaveSystemTests : IDisposable
{
    private readonly string file = TestFiles.NewPath("save-", ".json");

    public SaveSystemTests() => PlayerPrefs.Use(file);

    public void Dispose()
    {
        // The static store is pointed at another file before this one is deleted, so later code
        // does not keep using a removed file.
        PlayerPrefs.Use(TestFiles.IdleSettings);
        File.Delete(file);
    }

    private static string Key(SaveParameter p) => p.ToString();

    [Fact]
    public void Absent_keys_read_as_defaults()
    {
        // A missing string reads as empty text and not null, so a default value cannot be told
        // from a stored one; HasParameter answers that question.
        Assert.Equal("", SaveSystem.ReadParameter<string>(Key(SaveParameter.LoginAuthorization)));
        Assert.Equal(0, SaveSystem.ReadParameter<int>(Key(SaveParameter.EliminateScore)));
        Assert.Equal(0f, SaveSystem.ReadParameter<float>("Volume"));
        Assert.False(SaveSystem.ReadParameter<bool>("Whatever"));
        Assert.False(SaveSystem.HasParameter(Key(SaveParameter.NoobGuide_Start)));
    }

    [Fact]
    public void Values_round_trip_by_type_and_survive_a_reload()
    {
        SaveSystem.SaveParameter(Key(SaveParameter.LoginAuthorization), "tok123");
        SaveSystem.SaveParameter(Key(SaveParameter.EliminateScore), 42);
        SaveSystem.SaveParameter("Volume", 0.5f);
        PlayerPrefs.Save();
        // Saving and then opening the same file again makes the reads below come from disk rather
        // than from values still in memory.
        PlayerPrefs.Use(file);

        Assert.Equal("tok123", SaveSystem.ReadParameter<string>("LoginAuthorization"));
        Assert.Equal(42, SaveSystem.ReadParameter<int>("EliminateScore"));
        Assert.Equal(0.5f, SaveSystem.ReadParameter<float>("Volume"));
        Assert.True(SaveSystem.HasParameter("LoginAuthorization"));
    }

    [Fact]
    public void Unsupported_types_are_not_stored()
    {
        // A bool and a double are ignored without an exception. The literal 1.5 is a double,
        // unlike 0.5f above, which is stored.
        SaveSystem.SaveParameter(Key(SaveParameter.IsAudioOn), true);
        SaveSystem.SaveParameter(Key(SaveParameter.IsVibrationOn), 1.5);
        Assert.False(SaveSystem.HasParameter("IsAudioOn"));
        Assert.False(SaveSystem.HasParameter("IsVibrationOn"));
    }

    /// <summary>
    /// These numbers are pinned, so inserting or reordering enum members ahead of them breaks the
    /// test. The member names matter equally, because they are the keys in existing settings.
    /// </summary>
    [Theory]
    [InlineData(SaveParameter.EliminateScore, 0)]
    [InlineData(SaveParameter.LoginAuthorization, 7)]
    [InlineData(SaveParameter.IsVibrationOn, 9)]
    public void Keys_are_member_names_with_fixed_values(SaveParameter p, int value)
    {
        Assert.Equal(value, (int)p);
        Assert.Equal(p.ToString(), Enum.GetName(p));
    }

    [Fact]
    public void A_stored_audio_switch_of_2_is_not_on()
    {
        // The switch is kept as an int, and on means exactly 1. A stored 2 is present but does not
        // count, so testing for non-zero would give the wrong answer.
        SaveSystem.SaveParameter(Key(SaveParameter.IsAudioOn), 2);
        Assert.True(SaveSystem.HasParameter("IsAudioOn"));
        Assert.NotEqual(1, SaveSystem.ReadParameter<int>("IsAudioOn"));
    }
}
