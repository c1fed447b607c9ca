using System.Numerics;

namespace StackTide.Engine;

/// <summary>Static access to this frame's input for game code.</summary>
public static class Input
{
    private static InputState S => GameHost.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool WasPressed(Key key) => S.WasPressed(key);
}
