using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// A label showing one key of the account or run bag as a whole number (cut toward zero) in
/// <see cref="format"/>, kept current while enabled. Writes every label it has, plain and rich text.
/// </summary>
public class UI_UserPropText : Behaviour
{
    public enum FromData
    {
        UserData = 0,
        PlayData = 1,
    }

    public readonly SubscribeObj subscribeObj = new();
    public string propName = "";
    /// <summary>A format with {0}, the whole value.</summary>
    public string format = "{0}";
    /// <summary>Kept for the scene; the value always shows as a whole number.</summary>
    public bool convertToInt = true;
    public Label? text;
    public Label? textPro;
    public FromData fromData;

    private string? _reportedFormat;

    protected override void OnEnable()
    {
        if (textPro == null && text == null) textPro = GetComponent<Label>();
        PropertiesData? bag = fromData switch
        {
            FromData.UserData => UserData.Instance.properties,
            FromData.PlayData => PlayData.Instance.properties,
            _ => null,
        };
        if (bag == null)
        {
            Log.Error($"UI_UserPropText '{Name}': fromData {(int)fromData} is neither UserData (0) nor PlayData (1); \"{propName}\" is not shown");
            return;
        }
        subscribeObj.UnsubAndClear();
        subscribeObj.AddUnsub(bag.notifier.Subscribe<double>(propName, Show));
        Show(bag.Get(propName));
    }

    protected override void OnDisable() => subscribeObj.UnsubAndClear();

    private void Show(double v)
    {
        long whole = double.IsFinite(v) ? (long)Math.Truncate(v) : 0;
        string s = Formatted(whole);
        if (text != null) text.Text = s;
        if (textPro != null) textPro.Text = s;
    }

    private string Formatted(long whole)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, whole);
        }
        catch (FormatException)
        {
            if (_reportedFormat != format) Log.Error($"UI_UserPropText '{Name}': format \"{format}\" of \"{propName}\" is not a format with {{0}}; showing the plain value");
            _reportedFormat = format;
            return whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
