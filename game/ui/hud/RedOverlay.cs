/*
 * Keeps its scene object off from Awake until Show turns it on and starts the image animation; no
 * end callback is passed, so Hide is what removes it.
 */
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>The red flood over the screen when the player dies.</summary>
public sealed class RedOverlay : Component
{
    public ImageAnimation? _imageAnimation;
    private SceneObject? _sceneObject;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _sceneObject.SetActive(false);
    }

    public void Show()
    {
        (_sceneObject ??= SceneObject).SetActive(true);
        _imageAnimation?.Show(null);
    }

    public void Hide() => (_sceneObject ??= SceneObject).SetActive(false);
}
