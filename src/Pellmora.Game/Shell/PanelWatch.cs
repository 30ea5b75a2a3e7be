using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Sits on each of the shell's panels and tells the trace when the panel is shown or hidden; at
/// the end of a frame in which a panel was shown, the trace also gets the texts it shows. A panel
/// opened again while it is open (a restarted entry) is not shown anew, so it writes nothing.
/// </summary>
public sealed class PanelWatch : Behaviour
{
    private static readonly List<GameObject> Opened = new();

    protected override void OnEnable()
    {
        if (GameManager.Trace is null) return;
        GameManager.Trace.Panel(GameObject.Name, true);
        if (!Opened.Contains(GameObject)) Opened.Add(GameObject);
    }

    protected override void OnDisable()
    {
        if (GameManager.Trace is null) return;
        GameManager.Trace.Panel(GameObject.Name, false);
    }

    /// <summary>The active labels of a panel, depth first, without the shadow twins (names ending in "BG").</summary>
    public static List<string> ShownTexts(GameObject panel) =>
        panel.GetComponentsInChildren<Label>()
            .Where(l => l.Enabled && !l.Name.EndsWith("BG", StringComparison.Ordinal))
            .Select(l => l.Text)
            .ToList();

    /// <summary>Writes the texts of the panels shown this frame that are still shown.</summary>
    internal static void WriteTextsOfOpenedPanels()
    {
        if (Opened.Count == 0) return;
        var trace = GameManager.Trace;
        foreach (var panel in Opened.ToArray())
            if (trace is not null && EngineObject.IsAlive(panel) && panel.ActiveInHierarchy)
                trace.Texts(panel.Name, ShownTexts(panel));
        Opened.Clear();
    }
}
