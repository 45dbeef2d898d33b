using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Engine.Settings;
using FarmGame.Audio;
using FarmGame.NativeStage;
using FarmGame.RedCoin;

namespace FarmGame.Tests.Audio;

/// <summary>
/// A headless host with its own settings file, a recording sound backend and native library, and eight short test
/// clips (clip k lasts k tenths of a second; the music, clip 1, two seconds).
/// </summary>
internal sealed class AudioHost : IDisposable
{
    private readonly string file = TestFiles.NewPath("audio-", ".json");
    private readonly PlatformServices previousServices = PlatformServices.Current;
    public HeadlessHost host = new();
    public readonly RecordingAudioBackend backend = new();
    public readonly ScriptedNativeLibrary native = new();
    public readonly PlatformServices services = new();
    public readonly AudioClip[] clips = new AudioClip[8];
    public AudioController audio;

    public AudioHost(Action prepare = null)
    {
        PlayerPrefs.Use(file);
        AudioListener.Backend = backend;
        AudioListener.volume = 1f;
        AudioController.isAudioOn = true;
        AudioController.isVibrationOn = true;
        KxLibraryStage.Current = native;
        PlatformServices.Current = services;
        for (var k = 1; k <= clips.Length; k++)
            clips[k - 1] = new AudioClip("clip" + k, new float[k == 1 ? 2000 : 100 * k], 1000);
        prepare?.Invoke();
    }

    public AudioHost Build()
    {
        audio = EffectsScene.BuildAudio(clips: clips);
        return this;
    }

    public AudioClip Clip(int k) => clips[k - 1];

    public int Players => audio.AudioParent.transform.childCount;

    /// <summary>Starts anew on the same settings file, as after a restart.</summary>
    public AudioController Restart()
    {
        PlayerPrefs.Save();
        host.Dispose();
        host = new HeadlessHost();
        PlayerPrefs.Use(file);
        return Build().audio;
    }

    public void Dispose()
    {
        host.Dispose();
        AudioListener.Backend = new SilentAudioBackend();
        AudioListener.volume = 1f;
        AudioController.isAudioOn = true;
        AudioController.isVibrationOn = true;
        AudioController.instance = null;
        KxLibraryStage.Current = null;
        PlatformServices.Current = previousServices;
        PlayerPrefs.Use(null);
        try { File.Delete(file); } catch (IOException) { }
    }
}
