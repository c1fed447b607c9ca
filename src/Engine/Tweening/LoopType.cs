namespace StackTide.Engine;

/// <summary>How a tween repeats: back and forth, from the start again, or onward from where the last cycle ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }
