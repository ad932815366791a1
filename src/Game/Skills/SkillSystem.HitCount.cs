using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    /// <summary>The sorting order the hit count draws at among the world's renderers: under the floating texts.</summary>
    public const int HitCountSortingOrder = 10;

    /// <summary>The font size the hit-count styles scale (their sizes are factors of it).</summary>
    public const float HitCountFontSize = 40f;

    /// <summary>The hit-count label's face when its style names no font.</summary>
    public const FontFace HitCountFace = FontFace.Regular;

    private readonly WaitForUnscaledSeconds _hitCountHold = new(1f);

    /// <summary>The hit-count text at <see cref="hitCountObjPosTf"/>, held one unscaled second.</summary>
    private IEnumerator<object?> ShowHitCount(int n, bool isMax)
    {
        var store = ObjStore.Instance;
        var obj = store?.objPool?.summonObj(TemplatePaths.HitCnt, 1f);
        if (obj == null)
        {
            Log.Warning($"SkillSystem: no \"{TemplatePaths.HitCnt}\" in the scene pool; the hit count is not shown");
            yield break;
        }
        if (hitCountObjPosTf != null)
        {
            obj.Transform.SetParent(hitCountObjPosTf, false);
            obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        var label = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).GetComponent<Label>() : null;
        if (label != null)
        {
            var fonts = store!.hitFontInfo;
            if (fonts.Length > 0)
            {
                var f = fonts[Math.Clamp(Math.Min(fonts.Length - 1, n - 1), 0, fonts.Length - 1)];
                label.Color = f.color;
                label.OutlineColor = f.outlineColor;
                label.FontSize = (int)(f.size * HitCountFontSize);
                label.Font = CriFontInfo.FaceOf(f.font, HitCountFace, "SkillSystem.hitFontInfo");
            }
            label.Text = HitCountText(n, isMax, HeroGet("HitBonus"));
        }
        yield return _hitCountHold;
    }

    /// <summary>"MaxHit" + bonus at the cap, else "Hit" formatted with the count and bonus.</summary>
    public static string HitCountText(int n, bool isMax, double hitBonus)
    {
        string h = ((int)(hitBonus * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (isMax) return GameData.FindEtcStr(EtcKeys.MaxHit) + "\n" + h;
        string fmt = GameData.FindEtcStr(EtcKeys.Hit);
        string arg = n.ToString(CultureInfo.InvariantCulture) + " \n" + h;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, fmt, arg);
        }
        catch (FormatException)
        {
            Log.Error($"SkillSystem: the text \"Hit\" is not a valid format: \"{fmt}\"");
            return fmt;
        }
    }
}
