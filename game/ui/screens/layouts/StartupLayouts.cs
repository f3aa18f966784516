/*
 * Builds the splash and loading windows in code. Each builder makes a root, adds its view
 * component, sets the window fields, lays the shared backdrop, then adds pictures and labels and
 * returns what ScreenKit.Finish gives. Backdrop comes before the mark and the labels, so the
 * ground is the first picture added under the root.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The splash and loading screens: full-screen pictures with nothing to press.</summary>
internal static class StartupLayouts
{
    public const string SPLASH = "SplashScreenView";
    public const string LOADING = "LoadingScreenView";

    private static readonly Color _night = Color.FromBytes(29, 26, 43);

    public static SceneObject BuildSplash()
    {
        var root = ScreenKit.Root(SPLASH);
        var view = root.AddComponent<SplashScreenView>();
        // Both windows here start in WindowState.Show, unlike the gameplay template, which starts
        // in WindowState.Hide.
        DialogKit.SetWindowFields(view, MenuCanvasType.CanvasOver, WindowState.Show);
        Backdrop(root.Transform);
        var studio = ScreenArt.Get("icon.moregames");
        ScreenKit.Picture("StudioMark", root.Transform, studio, ScreenKit.Center, new Vector2(0f, 130f), new Vector2(220f, 220f));
        ScreenKit.Label("Studio", root.Transform, "MORVANE GAMES", 96f, ScreenKit.TitleColor, ScreenKit.Center, new Vector2(0f, -60f), new Vector2(1400f, 140f));
        ScreenKit.Label("Presents", root.Transform, "presents", 44f, ScreenKit.LightText, ScreenKit.Center, new Vector2(0f, -170f), new Vector2(800f, 70f));
        return ScreenKit.Finish(root);
    }

    public static SceneObject BuildLoading()
    {
        var root = ScreenKit.Root(LOADING);
        var view = root.AddComponent<LoadingScreenView>();
        DialogKit.SetWindowFields(view, MenuCanvasType.CanvasOver, WindowState.Show);
        Backdrop(root.Transform);
        // The start goes straight to the game scene, so the studio's mark shows here, the first picture of a start.
        ScreenKit.Picture("StudioMark", root.Transform, ScreenArt.Get("icon.moregames"), ScreenKit.Center, new Vector2(0f, 170f), new Vector2(200f, 200f));
        ScreenKit.Label("Caption", root.Transform, LanguagesData.LOADING_ENGLISH, 72f, ScreenKit.LightText, ScreenKit.Center, Vector2.Zero, new Vector2(1000f, 120f));
        return ScreenKit.Finish(root);
    }

    // A dark ground with a row of bright blocks along the foot, in the colours of the buttons.
    private static void Backdrop(Transform root)
    {
        var ground = ScreenKit.Stretch("Backdrop", root).SceneObject.AddComponent<Image>();
        ground.Sprite = ScreenArt.White;
        ground.Color = _night;
        // The ground stretches over the whole root and takes pointer hits, so a press lands on it.
        ground.RaycastTarget = true;
        var colors = new[] { ButtonColor.Green, ButtonColor.Orange, ButtonColor.Blue, ButtonColor.Red, ButtonColor.Purple, ButtonColor.Gold };
        for (int i = 0; i < colors.Length; i++)
        {
            // The six blocks stand 110 apart and are 90 wide, which leaves gaps of 20. The 2.5 is
            // half of 6 - 1 and centres the row: i = 0 gives x = -275 and i = 5 gives x = 275.
            // Change it together with the number of colours.
            var block = ScreenKit.Picture("Block" + i, root, ScreenArt.SmallButton(colors[i])[0], ScreenKit.Center,
                new Vector2((i - 2.5f) * 110f, -330f), new Vector2(90f, 90f));
            block.PreserveAspect = false;
        }
    }
}
