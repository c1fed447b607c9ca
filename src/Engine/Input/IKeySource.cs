namespace StackTide.Engine;

/// <summary>Keys the game may ask about.</summary>
public enum Key { Escape, Back, Space, Enter }

public interface IKeySource
{
    bool WasPressed(Key key);
}
