/*
 * Checks that the sprites, textures and templates named in the data rows can be found, and reports
 * each one that cannot through Add. Assets walks the tables row by row and hands the paths to
 * Sprite, SpriteFolder or Template, testing palette textures itself. Blank names are passed over,
 * and so are names whose surrounding folder is absent, so a run without findings does not prove
 * that an asset exists. Sprites and textures go through one shared loader. Templates go to the
 * predicate when there is one, else to the registry, which must be filled beforehand or they go
 * unchecked.
 */
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// Made from root on first use and then kept, so later lookups share one loader.
        /// </summary>
        private ResourceLoader Loader => _loader ??= new ResourceLoader(root);

        /// <summary>A sprite under a fixed folder; checked only once that folder exists in the content.</summary>
        private void Sprite(string table, int i, object row, string field, string folder, string name, string suffix = "")
        {
            if (string.IsNullOrWhiteSpace(name)) return;
            // The test covers only the fixed folder, not subfolders that come in with the name or
            // suffix. While it is absent, every row pointing there stays silent.
            if (!Directory.Exists(Path.Combine(root, folder))) return;
            string path = folder + "/" + name + suffix;
            if (Loader.LoadSprite(path) == null) Add(table, i, row, field, $"sprite \"{path}\" is not in the content");
        }

        /// <summary>A sprite folder ("Images/" + path) that must hold sprites.</summary>
        private void SpriteFolder(string table, int i, object row, string field, string folder)
        {
            if (string.IsNullOrWhiteSpace(folder)) return;
            // Only the parent has to exist: for "Images/a/b" that is "Images/a". A missing "b"
            // therefore does not skip the check by itself.
            string parent = Path.GetDirectoryName(folder.Replace('/', Path.DirectorySeparatorChar)) ?? "";
            if (!Directory.Exists(Path.Combine(root, parent))) return;
            if (Loader.LoadAllSprites(folder).Length == 0) Add(table, i, row, field, $"sprite folder \"{folder}\" holds no sprites");
        }

        /// <summary>A template path; checked against the given predicate, else once its folder has registered templates.</summary>
        private void Template(string table, int i, object row, string field, string path)
        {
            // A path ending in a slash names a folder but no template, so there is nothing to look
            // up.
            if (string.IsNullOrWhiteSpace(path) || path.EndsWith('/')) return;
            bool exists;
            // A given predicate decides alone: the registry is not consulted and the folder
            // condition below does not apply.
            if (templateExists != null) exists = templateExists(path);
            else
            {
                int slash = path.LastIndexOf('/');
                // The slash is kept so that "Prefebs/BG/x" gives "Prefebs/BG/", which a template
                // under "Prefebs/BGM/" does not match. A path without a slash gives an empty
                // prefix, which any registered template matches.
                string folder = slash < 0 ? "" : path[..(slash + 1)];
                if (!Templates.Paths.Any(p => p.StartsWith(folder, StringComparison.Ordinal))) return;
                exists = Templates.Exists(path);
            }
            if (!exists) Add(table, i, row, field, $"template \"{path}\" is not registered");
        }

        /// <summary>
        /// A blank name must stay blank, because the checks skip only blank input: a bare "Images/"
        /// would make SpriteFolder search the whole images folder. The two parts are simply joined,
        /// so the folder has to bring its own trailing slash.
        /// </summary>
        private static string Under(string folder, string name) => string.IsNullOrWhiteSpace(name) ? "" : folder + name;

        /// <summary>
        /// Table and field names are plain strings that end up in the findings, so the compiler
        /// will not catch one left behind when a row member is renamed. The index passed along is
        /// the row's zero-based position in its table.
        /// </summary>
        private void Assets()
        {
            for (int i = 0; i < d.SkillInfo.Count; i++) Sprite("SkillInfo", i, d.SkillInfo[i], "icon", "Images/UI/SkillIcon", d.SkillInfo[i].icon);
            for (int i = 0; i < d.BasicSkillInfo.Count; i++) Sprite("BasicSkillInfo", i, d.BasicSkillInfo[i], "icon", "Images/UI/SkillIcon", d.BasicSkillInfo[i].icon);
            for (int i = 0; i < d.LvUpReward.Count; i++) Sprite("LvUpReward", i, d.LvUpReward[i], "icon", "Images/UI/Upgrade", d.LvUpReward[i].icon);
            for (int i = 0; i < d.UpgradeReward.Count; i++) Sprite("UpgradeReward", i, d.UpgradeReward[i], "icon", "Images/UI/Upgrade", d.UpgradeReward[i].icon);
            for (int i = 0; i < d.Equipment.Count; i++) Sprite("Equipment", i, d.Equipment[i], "iconPath", "Images/Items", d.Equipment[i].iconPath);
            for (int i = 0; i < d.Friend.Count; i++) Sprite("Friend", i, d.Friend[i], "icon", "Images/UI/FriendIcon", d.Friend[i].icon);
            for (int i = 0; i < d.Tile.Count; i++) Sprite("Tile", i, d.Tile[i], "image", "Images/TileObject", d.Tile[i].image);
            for (int i = 0; i < d.Stage.Count; i++) Sprite("Stage", i, d.Stage[i], "lobbyImage", "Images/UI/Stage", d.Stage[i].lobbyImage);
            // Here the name is a folder and the suffix the sprite in it: "a" is looked up as
            // "Images/UI/Portrait/a/small".
            for (int i = 0; i < d.UserUnItInfo.Count; i++) Sprite("UserUnItInfo", i, d.UserUnItInfo[i], "portrait", "Images/UI/Portrait", d.UserUnItInfo[i].portrait, "/small");
            for (int i = 0; i < d.Dish.Count; i++) Sprite("Dish", i, d.Dish[i], "icon", "Images/UI/DishIcon", d.Dish[i].icon);
            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                Sprite("RandomEvent", i, r, "image", "Images/UI/RandomEvent", r.image);
                Sprite("RandomEvent", i, r, "btn1icon", "Images/UI/RandomEvent", r.btn1icon);
                Sprite("RandomEvent", i, r, "btn2icon", "Images/UI/RandomEvent", r.btn2icon);
                Sprite("RandomEvent", i, r, "btn3icon", "Images/UI/RandomEvent", r.btn3icon);
                Template("RandomEvent", i, r, "npcObjPath", r.npcObjPath);
                Template("RandomEvent", i, r, "npcObjReadyPath", r.npcObjReadyPath);
                Template("RandomEvent", i, r, "npcObjActivePath", r.npcObjActivePath);
            }
            for (int i = 0; i < d.MatInfo.Count; i++)
            {
                var m = d.MatInfo[i];
                SpriteFolder("MatInfo", i, m, "path", Under("Images/", m.path));
                // Stricter than the folder check above, which needs only the parent: the palette
                // is tested once the row's own image folder exists, so a missing folder does not
                // bring a palette finding as well.
                if (!string.IsNullOrWhiteSpace(m.path) && !string.IsNullOrWhiteSpace(m.pallette)
                    && Directory.Exists(Path.Combine(root, "Images", m.path)))
                {
                    string texture = $"Images/{m.path}/pallette/{m.pallette}";
                    if (Loader.LoadTexture(texture) == null) Add("MatInfo", i, m, "pallette", $"palette texture \"{texture}\" is not in the content");
                }
            }

            for (int i = 0; i < d.Stage.Count; i++) Template("Stage", i, d.Stage[i], "backgroundPefebPath", Under("Prefebs/BG/", d.Stage[i].backgroundPefebPath));
            for (int i = 0; i < d.StageLevel.Count; i++)
            {
                var so = d.StageLevel[i].SpawnObjs;
                // Field names count from 1 while the array counts from 0, so slot 0 is reported as
                // "so1". Blank slots are skipped one by one.
                for (int k = 0; k < so.Length; k++) Template("StageLevel", i, d.StageLevel[i], "so" + (k + 1), Under("Prefebs/SpawnObj/", so[k]));
            }
            for (int i = 0; i < d.BowlVisualPrefeb.Count; i++) Template("BowlVisualPrefeb", i, d.BowlVisualPrefeb[i], "prefebPath", d.BowlVisualPrefeb[i].prefebPath);
            for (int i = 0; i < d.SkillHitEffect.Count; i++)
            {
                var h = d.SkillHitEffect[i];
                Template("SkillHitEffect", i, h, "hitPrefeb", h.hitPrefeb);
                Template("SkillHitEffect", i, h, "buffPrefeb", h.buffPrefeb);
                Template("SkillHitEffect", i, h, "triggerPrefeb", h.triggerPrefeb);
                Template("SkillHitEffect", i, h, "startFx", h.startFx);
                Template("SkillHitEffect", i, h, "endFx", h.endFx);
            }
            // Both tables hold the same row type, so one loop serves them, with the table name
            // carried along for the finding.
            foreach (var (table, rows) in new (string, IEnumerable<SkillBowl>)[] { ("SkillBowl", d.SkillBowl), ("BasicSkillBowl", d.BasicSkillBowl) })
            {
                // The rows come as a plain sequence without an index, so it is counted by hand. It
                // restarts for each table and must go up once per row, or findings would name the
                // wrong row.
                int i = 0;
                foreach (var b in rows)
                {
                    Template(table, i, b, "reflectionColFx", b.reflectionColFx);
                    Template(table, i, b, "EffectWhenCollideToSkill", b.EffectWhenCollideToSkill);
                    i++;
                }
            }
            for (int i = 0; i < d.MobInfo.Count; i++)
            {
                var m = d.MobInfo[i];
                Template("MobInfo", i, m, "prefebPath", m.prefebPath);
                Template("MobInfo", i, m, "dieFxPath1", m.dieFxPath1);
                Template("MobInfo", i, m, "dieFxPath2", m.dieFxPath2);
            }
            for (int i = 0; i < d.UnitVisual.Count; i++)
            {
                var v = d.UnitVisual[i];
                Template("UnitVisual", i, v, "idleFx_Path", v.idleFx_Path);
                Template("UnitVisual", i, v, "walkFx_Path", v.walkFx_Path);
                Template("UnitVisual", i, v, "attackFx_Path", v.attackFx_Path);
                Template("UnitVisual", i, v, "dieFx_Path", v.dieFx_Path);
            }
            for (int i = 0; i < d.MonsterSpawn.Count; i++) Template("MonsterSpawn", i, d.MonsterSpawn[i], "effectPath", d.MonsterSpawn[i].effectPath);
            for (int i = 0; i < d.EquipmentDrop.Count; i++) Template("EquipmentDrop", i, d.EquipmentDrop[i], "dropPrefeb", Under("Prefebs/", d.EquipmentDrop[i].dropPrefeb));
            for (int i = 0; i < d.Tile.Count; i++)
            {
                var t = d.Tile[i];
                // The path tested is PrefebPath, passed without a folder prefix, while a finding
                // is filed under "outline". The four paths below are names under TileObjectFolder.
                Template("Tile", i, t, "outline", t.PrefebPath);
                Template("Tile", i, t, "activePath", Under(Tile.TileObjectFolder, t.activePath));
                Template("Tile", i, t, "readyPath", Under(Tile.TileObjectFolder, t.readyPath));
                Template("Tile", i, t, "unreadyPath", Under(Tile.TileObjectFolder, t.unreadyPath));
                Template("Tile", i, t, "winPath", Under(Tile.TileObjectFolder, t.winPath));
            }
        }
    }
}
