/*
 * Finds codes in the game's tables that have no matching text row. Texts walks the tables in turn
 * and hands each row's code, with the text kinds that table needs, to Text, which looks the pair
 * up and adds a finding when it is missing. The lookup set and the set of reported pairs live on
 * the Checker, so they carry over from one table to the next. A last step checks plain string keys
 * against EtcStrs, where no kind is involved.
 */
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// Null until the first Text call builds it from d.Strs; rows added to d.Strs after that
        /// are not seen.
        /// </summary>
        private HashSet<(int, StrKind)>? _strs;
        /// <summary>
        /// Missing pairs that already have a finding, so rows sharing a code are reported once, on
        /// the first of them.
        /// </summary>
        private readonly HashSet<(int, StrKind)> _reported = new();

        private void Text(string table, int i, object row, int code, StrKind kind)
        {
            _strs ??= d.Strs.Select(s => (s.code, s.kindCode)).ToHashSet();
            // A pair enters _reported only after the lookup has failed. Two Stage rows of code 7
            // without a name text give one finding, at the lower index.
            if (_strs.Contains((code, kind)) || !_reported.Add((code, kind))) return;
            Add(table, i, row, null, $"no Strs row of code {code} and kind {kind} ({(int)kind})");
        }

        private void Texts()
        {
            for (int i = 0; i < d.Stage.Count; i++) Text("Stage", i, d.Stage[i], d.Stage[i].code, StrKind.Stage_name);
            for (int i = 0; i < d.Intersection.Count; i++)
            {
                var r = d.Intersection[i];
                Text("Intersection", i, r, r.code, StrKind.Intersection_name);
                Text("Intersection", i, r, r.code, StrKind.Intersection_desc);
                Text("Intersection", i, r, r.code, StrKind.Intersection_statRewardDesc);
                Text("Intersection", i, r, r.code, StrKind.Intersection_tileRewardDesc);
            }
            for (int i = 0; i < d.TileInstallation.Count; i++)
            {
                var r = d.TileInstallation[i];
                Text("TileInstallation", i, r, r.code, StrKind.TileInstallation_name);
                Text("TileInstallation", i, r, r.code, StrKind.TileInstallation_desc);
                Text("TileInstallation", i, r, r.code, StrKind.TileInstallation_costDesc);
            }
            for (int i = 0; i < d.LvUpReward.Count; i++)
            {
                Text("LvUpReward", i, d.LvUpReward[i], d.LvUpReward[i].code, StrKind.LvUpReward_desc1);
                Text("LvUpReward", i, d.LvUpReward[i], d.LvUpReward[i].code, StrKind.LvUpReward_desc2);
            }
            for (int i = 0; i < d.UpgradeReward.Count; i++)
            {
                Text("UpgradeReward", i, d.UpgradeReward[i], d.UpgradeReward[i].code, StrKind.UpgradeReward_name);
                Text("UpgradeReward", i, d.UpgradeReward[i], d.UpgradeReward[i].code, StrKind.UpgradeReward_desc);
            }
            for (int i = 0; i < d.Friend.Count; i++) Text("Friend", i, d.Friend[i], d.Friend[i].code, StrKind.Friend_name);
            for (int i = 0; i < d.Equipment.Count; i++)
            {
                Text("Equipment", i, d.Equipment[i], d.Equipment[i].code, StrKind.Equipment_name);
                Text("Equipment", i, d.Equipment[i], d.Equipment[i].code, StrKind.Equipment_desc);
            }
            for (int i = 0; i < d.EquipmentBonus.Count; i++) Text("EquipmentBonus", i, d.EquipmentBonus[i], d.EquipmentBonus[i].code, StrKind.EquipmentBonus_desc);
            for (int i = 0; i < d.UserUnItInfo.Count; i++) Text("UserUnItInfo", i, d.UserUnItInfo[i], d.UserUnItInfo[i].code, StrKind.UserUnItInfo_name);

            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                Text("RandomEvent", i, r, r.code, StrKind.RandomEvent_npcTextReady);
                Text("RandomEvent", i, r, r.code, StrKind.RandomEvent_npcTextActive);
                for (int b = 1; b <= 3; b++)
                {
                    if (r.BtnType(b) == RandomEvent.EventType.None) continue;
                    // This needs the three button label kinds to be consecutive in StrKind: button
                    // 3 reads RandomEvent_btn1text + 2.
                    Text("RandomEvent", i, r, r.code, StrKind.RandomEvent_btn1text + (b - 1));
                    // Outcome 1 can always come up; 2 needs a weight above 0, 3 a weight above 1.
                    var probs = r.OutcomeProbs(b);
                    // Value texts are numbered three per button, so button 2 starts at +3 and its
                    // third outcome is +5. Reordering these StrKind members would check the wrong
                    // kinds without a compile error.
                    var first = StrKind.RandomEvent_btn1value1text + 3 * (b - 1);
                    Text("RandomEvent", i, r, r.code, first);
                    if (probs[1] > 0) Text("RandomEvent", i, r, r.code, first + 1);
                    if (probs[2] > 1) Text("RandomEvent", i, r, r.code, first + 2);
                }
            }

            var etc = d.EtcStrs.Select(e => e.code).ToHashSet(StringComparer.Ordinal);
            // A missing key has no row to point at, so the finding is written to the list directly
            // instead of through Add.
            foreach (var key in RequiredEtcKeys)
                if (!etc.Contains(key)) findings.Add($"EtcStrs: no row of code \"{key}\" (the game looks it up)");
        }
    }
}
