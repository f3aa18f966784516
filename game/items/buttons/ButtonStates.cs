namespace Morvane.Game;

/// <summary>The colour a control, power or pressure button shows.</summary>
public enum ButtonState { Off = 0, Red = 1, Green = 2 }

/// <summary>The colour a switch shows.</summary>
public enum SwitchButtonState { Red = 0, Green = 1 }
