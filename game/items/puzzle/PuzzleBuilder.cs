/*
 * Registers the builders of two templates under fixed resource paths and sets up a
 * PuzzleButtonMaster from rows of characters. The master loads the button template by path when it
 * wakes, and a button loads the glitter when it turns gold with animation, so Register has to come
 * before either.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Effects;

namespace Morvane.Game;

/// <summary>The puzzle's run-time templates (its button, the gold glitter) and the making of a master from a level's grid.</summary>
public static class PuzzleBuilder
{
    public const string PUZZLE_BUTTON_PATH = "Templates/Items/PuzzleButton";
    public const string GOLD_EFFECT_PATH = "Templates/Items/PuzzleGoldEffect";

    public static void Register()
    {
        Resources.Register(PUZZLE_BUTTON_PATH, BuildButtonTemplate);
        Resources.Register(GOLD_EFFECT_PATH, BuildGoldEffect);
    }

    /// <summary>Makes <paramref name="o"/> the master of a grid given as rows of 'o', 'x' and '.' cells.</summary>
    public static PuzzleButtonMaster Puzzle(SceneObject o, IReadOnlyList<string> rows, float step)
    {
        // The master's Awake lays out and scrambles the grid from these fields, so they must be
        // set before it wakes.
        var master = o.AddComponent<PuzzleButtonMaster>();
        master._transform = o.Transform;
        master._matrix = PuzzleButtonMaster.Matrix.Parse(rows);
        // With a step of 0.8, the button at row 1, column 2 stands 1.6 along +X and 0.8 along −Z
        // from the master.
        master._step = step;
        return master;
    }

    private static SceneObject BuildButtonTemplate()
    {
        var root = SceneObject.CreateTemplate("PuzzleButton");
        var model = ButtonModels.Build(root, ButtonMount.Floor, CapColor.Green, CapColor.Red, CapColor.Gold);
        var button = root.AddComponent<PuzzleButtonItem>();
        ButtonModels.Wire(button, model);
        button._hitSound = ButtonSounds.PuzzlePress;
        // SetState shows just the cap matching the button's state, so a colour change swaps
        // models.
        button._redButton = model.Cap(CapColor.Red);
        button._greenButton = model.Cap(CapColor.Green);
        button._goldButton = model.Cap(CapColor.Gold);
        return root;
    }

    private static SceneObject BuildGoldEffect()
    {
        var root = SceneObject.CreateTemplate("PuzzleGoldEffect");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        // All 16 particles come at once, filling MaxParticles; the zero rate adds none.
        ps.Bursts.Add(new ParticleBurst(0f, 16));
        ps.Shape = EmitShape.Box;
        ps.BoxSize = new Vector3(0.5f, 0.05f, 0.5f);
        ps.StartLifetime = new MinMax(0.5f, 1f);
        ps.StartSpeed = new MinMax(0.3f, 0.9f);
        ps.StartSize = new MinMax(0.05f, 0.1f);
        ps.StartColor = new Color(1f, 0.9f, 0.45f);
        ps.StartColorAlt = Color.White;
        ps.EndColor = new Color(1f, 0.8f, 0.3f, 0f);
        ps.GravityModifier = -0.2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 16;
        // Born at time 0 and living at most 1 second, the particles are gone by 1.1.
        root.AddComponent<ParticleEffect>()._time = 1.1f;
        return root;
    }
}
