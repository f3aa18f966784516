/*
 * Builds the JSON text of an action asset for the tests: one map, "Gameplay", with its actions and
 * their bindings. `Json` joins the fragments made by `Action` and `Binding`, and can append a
 * fragment made by `ExtraBinding` to add a valid or a deliberately broken binding. Values are
 * pasted in without escaping, so a quote or backslash in an argument would break the JSON.
 */
namespace Morvane.Engine.Tests.Input;

/// <summary>The game's action set, as the game describes it.</summary>
internal static class GameInputFixture
{
    /// <summary>
    /// The id is derived from the name, so "Jump" can also be looked up as "id-Jump". The flag is
    /// spelled out because a formatted C# bool gives "True", which JSON does not accept.
    /// </summary>
    private static string Action(string name, string type, string control, bool check)
        => $$"""{"name":"{{name}}","type":"{{type}}","id":"id-{{name}}","expectedControlType":"{{control}}","processors":"","interactions":"","initialStateCheck":{{(check ? "true" : "false")}}}""";

    private static string Binding(string action, string path, string processors = "", string name = "", bool composite = false, bool part = false)
        => $$"""{"name":"{{name}}","id":"b-{{action}}-{{path}}","path":"{{path}}","interactions":"","processors":"{{processors}}","groups":"","action":"{{action}}","isComposite":{{(composite ? "true" : "false")}},"isPartOfComposite":{{(part ? "true" : "false")}}}""";

    /// <summary>
    /// With invertX=false only Y is flipped: a delta of (10, 10) becomes (10, -10), then (0.5,
    /// -0.5) after scaling.
    /// </summary>
    public const string LOOK = "InvertVector2(invertX=false),ScaleVector2(x=0.05,y=0.05)";

    public static string Json(string? extraBinding = null, string lookProcessors = LOOK)
    {
        // The last argument is initialStateCheck. The Value actions set it, so a control already
        // held counts on enabling; the buttons do not, and wait for a fresh press.
        var actions = new[]
        {
            Action("Move", "Value", "Vector2", true), Action("Look", "Value", "Vector2", true),
            Action("Jump", "Button", "Button", false), Action("Action", "Button", "Button", false),
            Action("Hit", "Button", "Button", false), Action("Weapon", "Button", "Button", false),
            Action("Weapon1", "Button", "Button", false), Action("Weapon2", "Button", "Button", false),
            Action("Weapon3", "Button", "Button", false), Action("Menu", "Button", "Button", false),
            Action("Look0", "Value", "Vector2", true), Action("Look1", "Value", "Vector2", true),
            Action("Touch0", "Value", "Vector2", true), Action("Touch1", "Value", "Vector2", true),
        };
        // Order matters: the composite comes first and its parts follow, and tests address Move's
        // bindings by index, with 1 being "up".
        var bindings = new List<string>
        {
            Binding("Move", "2DVector", name: "WASD [Keyboard]", composite: true),
            Binding("Move", "<Keyboard>/w", name: "up", part: true),
            Binding("Move", "<Keyboard>/s", name: "down", part: true),
            Binding("Move", "<Keyboard>/a", name: "left", part: true),
            Binding("Move", "<Keyboard>/d", name: "right", part: true),
            Binding("Look", "<Mouse>/delta", lookProcessors),
            Binding("Jump", "<Keyboard>/space"),
            Binding("Action", "<Keyboard>/e"),
            Binding("Menu", "<Keyboard>/escape"),
            Binding("Hit", "<Mouse>/leftButton"),
            Binding("Touch1", "<Touchscreen>/touch1/position"),
            Binding("Look", "<Touchscreen>/delta", lookProcessors),
            Binding("Look0", "<Touchscreen>/touch0/delta", lookProcessors),
            Binding("Look1", "<Touchscreen>/touch1/delta", lookProcessors),
            Binding("Touch0", "<Touchscreen>/touch0/position"),
            Binding("Weapon", "<Keyboard>/q"),
            Binding("Weapon1", "<Keyboard>/1"),
            Binding("Weapon2", "<Keyboard>/2"),
            Binding("Weapon3", "<Keyboard>/3"),
        };
        // Added last so the indices of the bindings above do not shift. The text goes in as it is,
        // so several bindings can be passed joined by commas.
        if (extraBinding is not null) bindings.Add(extraBinding);
        return $$"""
        {"name":"GameInput","maps":[{"name":"Gameplay","id":"map-1","actions":[{{string.Join(",", actions)}}],
        "bindings":[{{string.Join(",", bindings)}}]}],"controlSchemes":[]}
        """;
    }

    public static string ExtraBinding(string action, string path, string processors = "", string name = "", bool part = false)
        => Binding(action, path, processors, name, false, part);
}
