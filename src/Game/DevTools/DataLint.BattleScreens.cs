/*
 * Lists the nine outcome image names of each RandomEvent row beside their field names and hands
 * them to Template one by one, so a finding can point at the exact field.
 */
namespace Spellstroke.Game.DevTools;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        // The battle screens' templates the data names: every event outcome's effect is a template under "Prefebs/".
        private void BattleScreens()
        {
            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                (string field, string name)[] images =
                [
                    ("btn1value1image", r.btn1value1image), ("btn1value2image", r.btn1value2image), ("btn1value3image", r.btn1value3image),
                    ("btn2value1image", r.btn2value1image), ("btn2value2image", r.btn2value2image), ("btn2value3image", r.btn2value3image),
                    ("btn3value1image", r.btn3value1image), ("btn3value2image", r.btn3value2image), ("btn3value3image", r.btn3value3image),
                ];
                // Names are passed on unfiltered, so an outcome without an image reaches Under and
                // Template too; whether that counts as a finding is decided there.
                foreach (var (field, name) in images) Template("RandomEvent", i, r, field, Under("Prefebs/", name));
            }
        }
    }
}
