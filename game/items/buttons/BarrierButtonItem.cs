namespace Morvane.Game;

/// <summary>The colour the barrier buttons switch: barriers of that colour sink, the others rise.</summary>
public enum BarrierButtonState { Red = 0, Green = 1 }
