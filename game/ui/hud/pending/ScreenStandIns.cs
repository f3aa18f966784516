using Morvane.Framework;

namespace Morvane.Game;

// Stand-ins until the menus land: the window types the gameplay screen opens by type, under their own names, so
// its calls are already the real ones. Their templates come with the menus; until then the window manager answers
// "Couldn't find window of type … for opening". Delete this file when the real windows arrive.

/// <summary>The pause menu.</summary>
public sealed class MenuScreenView : Window { }

/// <summary>The main screen.</summary>
public sealed class MainScreenView : Window
{
    public void SetShowState() { }
}

/// <summary>The level list.</summary>
public sealed class LevelsScreenView : Window { }

/// <summary>The ad-error window.</summary>
public sealed class AdvertisingScreenView : Window { }
