/*
 * Gives static access to the input of the current World. State is looked up on each call and not
 * cached here, so after a switch of World the same calls read the new one's input. Values change
 * when InputState.BeginFrame runs.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Keyboard and primary pointer of the current frame.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in canvas units.</summary>
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseDelta => S.mouseDelta;
    public static float mouseScrollDelta => S.mouseScrollDelta;
}
