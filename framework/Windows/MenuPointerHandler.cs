using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Framework;

/// <summary>Tells whether a screen position lies over an interface element, so a touch there is not taken as game input.</summary>
public sealed class MenuPointerHandler : Component
{
    private const string _LAYER_NAME = "UI";

    private EventSystem? _eventSystem;
    private PointerEventData? _pointerEventData;
    private List<RaycastResult>? _raysastResults;
    private int _layer;

    protected override void Awake()
    {
        _layer = LayerNames.NameToLayer(_LAYER_NAME);
        _eventSystem = EventSystem.Current;
        _pointerEventData = new PointerEventData();
        _raysastResults = new List<RaycastResult>();
    }

    /// <summary>True when any raycast target at <paramref name="position"/> (window pixels) sits on the "UI" layer.</summary>
    public bool IsPointerOverMenu(Vector2 position)
    {
        if (_eventSystem is null || _pointerEventData is null || _raysastResults is null) return false;
        _pointerEventData.Position = position;
        _raysastResults.Clear();
        _eventSystem.RaycastAll(_pointerEventData.Position, _raysastResults);
        for (int i = 0; i < _raysastResults.Count; i++)
        {
            var hit = _raysastResults[i].SceneObject;
            if (hit is not null && hit.Layer == _layer) return true;
        }
        return false;
    }
}
