/*
 * Collects input events between frames and turns them into a stable state for one frame. Press,
 * release, move and scroll calls only queue; BeginFrame applies them, and the getters read the
 * result. Down and up last until the next BeginFrame, while held persists until a release is
 * applied.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The host's view of the keyboard and the primary pointer for the current frame.
/// Hosts (and tests) press and release; the frame turns that into down/held/up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly HashSet<KeyCode> pressQueue = new();
    private readonly HashSet<KeyCode> releaseQueue = new();
    /// <summary>
    /// Button indexes run from 0 to 2; any other index throws.
    /// </summary>
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];
    private readonly bool[] buttonPress = new bool[3];
    private readonly bool[] buttonRelease = new bool[3];
    private Vector2 pendingPointer;
    private bool pointerMoved;
    private float pendingScroll;

    /// <summary>Pointer position in canvas units (1080 x 1920 reference, origin bottom left).</summary>
    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    /// <summary>Wheel turns this frame; positive away from the player (scrolls up).</summary>
    public float mouseScrollDelta { get; private set; }

    public void PressKey(KeyCode k) => pressQueue.Add(k);
    public void ReleaseKey(KeyCode k) => releaseQueue.Add(k);

    public void MovePointer(Vector2 canvasPosition)
    {
        pendingPointer = canvasPosition;
        pointerMoved = true;
    }

    public void Scroll(float turns) => pendingScroll += turns;

    public void PressButton(int button = 0) => buttonPress[button] = true;
    public void ReleaseButton(int button = 0) => buttonRelease[button] = true;

    internal void BeginFrame()
    {
        down.Clear();
        up.Clear();
        // Add returns true only for a key not yet held, so repeated presses of a held key give no
        // second down.
        foreach (var k in pressQueue) if (held.Add(k)) down.Add(k);
        // Releases run after presses, so a key tapped between two frames reports both down and up
        // in this frame, yet is no longer held.
        foreach (var k in releaseQueue) if (held.Remove(k)) up.Add(k);
        pressQueue.Clear();
        releaseQueue.Clear();
        for (var i = 0; i < 3; i++)
        {
            buttonsDown[i] = buttonsUp[i] = false;
            if (buttonPress[i] && !buttons[i]) { buttons[i] = true; buttonsDown[i] = true; }
            // Same order as for keys: a press and release queued together set both edges and leave
            // the button up.
            if (buttonRelease[i] && buttons[i]) { buttons[i] = false; buttonsUp[i] = true; }
            buttonPress[i] = buttonRelease[i] = false;
        }
        // The delta is taken from the last applied position, so several moves in one frame count
        // as one: from 10 through 50 to 30 gives 20. Without a move it is zero.
        var previous = mousePosition;
        if (pointerMoved) mousePosition = pendingPointer;
        mouseDelta = mousePosition - previous;
        pointerMoved = false;
        mouseScrollDelta = pendingScroll;
        // Scroll calls add up until here, so two turns of 1 in one frame read as 2, and the next
        // frame starts from zero.
        pendingScroll = 0;
    }

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool GetMouseButton(int b) => buttons[b];
    public bool GetMouseButtonDown(int b) => buttonsDown[b];
    public bool GetMouseButtonUp(int b) => buttonsUp[b];
}
