using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop.Tests;

public class KeyMapTests
{
    /// <summary>What the game sees of F1 in the frame the window's keys were handed over, and in the frame after.</summary>
    private static (bool down, bool held, bool up, bool downNext) F1After(bool pressed, bool stillDown, bool released)
    {
        using var host = new HeadlessHost();
        var queue = pressed ? new[] { KeyboardKey.F1 } : Array.Empty<KeyboardKey>();
        KeyMap.Apply(queue, k => k == KeyboardKey.F1 && stillDown, k => k == KeyboardKey.F1 && released, host.Input);
        host.Step();
        var seen = (host.Input.GetKeyDown(KeyCode.F1), host.Input.GetKey(KeyCode.F1), host.Input.GetKeyUp(KeyCode.F1));
        host.Step();
        return (seen.Item1, seen.Item2, seen.Item3, host.Input.GetKeyDown(KeyCode.F1));
    }

    [Theory]
    // pressed and let go between two frames: down and up in the same frame, not held
    [InlineData(true, false, false, true, false, true)]
    // pressed and still down: down and held
    [InlineData(true, true, false, true, true, false)]
    // nothing happened
    [InlineData(false, false, false, false, false, false)]
    public void AKeyPressedSinceTheLastFrameCountsOnceWhetherOrNotItIsStillDown(bool pressed, bool stillDown, bool released, bool down, bool held, bool up)
    {
        var seen = F1After(pressed, stillDown, released);
        Assert.True((down, held, up) == (seen.down, seen.held, seen.up),
            $"expected down {down}, held {held}, up {up}; the game saw down {seen.down}, held {seen.held}, up {seen.up}");
        Assert.False(seen.downNext, "a press counts in one frame only");
    }
}
