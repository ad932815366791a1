using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// A label showing one key of a bag, kept current while enabled. <see cref="format"/> "KM" shows thousands as
/// "12K", an empty format the value rounded to a whole number, any other text is a format with {0}.
/// <see cref="PropFrom.UserData"/> reads the account bag, <see cref="PropFrom.PlayData"/> the run bag;
/// <see cref="PropFrom.Hero"/> and <see cref="PropFrom.Custom"/> read the bag set in <see cref="properties"/>.
/// </summary>
public class UI_PropText : Behaviour
{
    public enum PropFrom
    {
        UserData = 0,
        PlayData = 1,
        Hero = 2,
        Custom = 3,
    }

    public const string KiloFormat = "KM";

    public readonly SubscribeObj subc = new();
    public string propName = "";
    public string format = "";
    public PropertiesData? properties;
    public PropFrom From;
    /// <summary>The label; the one on this object when not set.</summary>
    public Label? text;

    private string? _reportedFormat;

    protected override void OnEnable()
    {
        switch (From)
        {
            case PropFrom.UserData: properties = UserData.Instance.properties; break;
            case PropFrom.PlayData: properties = PlayData.Instance.properties; break;
        }
        if (properties == null) return;
        subc.AddUnsub(properties.notifier.Subscribe<double>(propName, Show));
        Show(properties.Get(propName));
    }

    protected override void OnDisable() => subc.UnsubAndClear();

    private void Show(double v)
    {
        text ??= GetComponent<Label>();
        if (text == null) return;
        if (format == KiloFormat) text.Text = UtilExt.ToSimpleStrKM((int)v);
        // rounded half away from zero; −0.4 shows as 0, not "-0"
        else if (string.IsNullOrEmpty(format)) text.Text = (Math.Round(v, MidpointRounding.AwayFromZero) + 0.0).ToString("F0", CultureInfo.InvariantCulture);
        else text.Text = Formatted(v);
    }

    private string Formatted(double v)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, v);
        }
        catch (FormatException)
        {
            if (_reportedFormat != format) Log.Error($"UI_PropText '{Name}': format \"{format}\" of \"{propName}\" is not a format with {{0}}; showing the plain value");
            _reportedFormat = format;
            return v.ToString(CultureInfo.InvariantCulture);
        }
    }
}
