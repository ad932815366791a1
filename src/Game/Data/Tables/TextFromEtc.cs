using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// Put on a UI text object: when it starts, the text widget on the same object shows the <see cref="EtcStr"/>
/// text of <see cref="etcStr"/>. Moments: Start only.
/// </summary>
public class TextFromEtc : Behaviour
{
    /// <summary>The <see cref="EtcStr"/> key, set on the scene object.</summary>
    public EtcKey etcStr;

    /// <summary>A text widget reference kept for the scenes; not used.</summary>
    public Component? text;

    /// <summary>Writes a text into the widget on an object; the game installs <see cref="WriteLabel"/>.</summary>
    public static Action<GameObject, string> SetWidgetText { get; set; } = NoWriter;

    internal static void NoWriter(GameObject go, string value) =>
        Log.Warning($"TextFromEtc: no text widget writer installed, \"{go.Name}\" keeps its text ({value})");

    /// <summary>Sets the object's label; an object without one keeps its look and one warning says so.</summary>
    internal static void WriteLabel(GameObject go, string value)
    {
        if (go.GetComponent<Spellstroke.Engine.UI.Label>() is { } label) label.Text = value;
        else Log.Warning($"TextFromEtc: \"{go.Name}\" has no label for its text ({value})");
    }

    /// <summary>The text given to the widget at start, or null before.</summary>
    public string? Shown { get; private set; }

    protected override void Start()
    {
        Shown = GameData.FindEtcStr(etcStr);
        SetWidgetText(GameObject, Shown);
    }
}
