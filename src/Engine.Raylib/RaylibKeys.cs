using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>The keys the game asks about, pressed this frame.</summary>
public sealed class RaylibKeys : IKeySource
{
    public bool WasPressed(Key key) => key switch
    {
        Key.Escape => IsKeyPressed(KeyboardKey.Escape),
        // A phone's back button; Backspace stands in for it on a desktop.
        Key.Back => IsKeyPressed(KeyboardKey.Back) || IsKeyPressed(KeyboardKey.Backspace),
        Key.Space => IsKeyPressed(KeyboardKey.Space),
        Key.Enter => IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter),
        _ => false,
    };
}
