using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        // The random events: the characters they pool (also in a folder where nothing is registered yet, once the
        // content's templates are) and the effect of every outcome a shown button can draw (weight above 0, or
        // the first when all are 0). Each outcome is drawn with its weight's share, so no weight needs a finding.
        private void Events()
        {
            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                CharacterTemplate(i, r, "npcObjPath", r.npcObjPath);
                CharacterTemplate(i, r, "npcObjReadyPath", r.npcObjReadyPath);
                CharacterTemplate(i, r, "npcObjActivePath", r.npcObjActivePath);
                for (int b = 1; b <= 3; b++)
                {
                    if (r.BtnType(b) == RandomEvent.EventType.None) continue;
                    var p = r.OutcomeProbs(b);
                    var effects = OutcomeEffects(r, b);
                    for (int k = 0; k < 3; k++)
                        if (p[k] > 0 || (k == 0 && p.All(w => w == 0)))
                            Template("RandomEvent", i, r, $"btn{b}value{k + 1}image", Under(TemplatePaths.Root, effects[k]));
                }
            }
        }

        // Checked here only where the folder-wide check passes over it: no template registered under its folder
        // yet, while the content's templates are (or the caller answers for them).
        private void CharacterTemplate(int i, RandomEvent r, string field, string path)
        {
            if (string.IsNullOrWhiteSpace(path) || path.EndsWith('/')) return;
            if (templateExists != null) return;
            int slash = path.LastIndexOf('/');
            string folder = slash < 0 ? "" : path[..(slash + 1)];
            if (Templates.Paths.Any(p => p.StartsWith(folder, StringComparison.Ordinal))) return;
            if (!Templates.Paths.Any()) return;
            Add("RandomEvent", i, r, field, $"template \"{path}\" is not registered");
        }

        private static string[] OutcomeEffects(RandomEvent r, int b) => b switch
        {
            1 => [r.btn1value1image, r.btn1value2image, r.btn1value3image],
            2 => [r.btn2value1image, r.btn2value2image, r.btn2value3image],
            _ => [r.btn3value1image, r.btn3value2image, r.btn3value3image],
        };
    }
}
