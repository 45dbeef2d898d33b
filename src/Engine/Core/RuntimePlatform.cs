/*
 * Names the player platforms; values run from 0 in declaration order.
 */
namespace Engine.Core;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
