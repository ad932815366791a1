using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    /// <summary>A drop is taken once it is this close to the hero.</summary>
    public const float DropArriveDistance = 0.1f;

    /// <summary>Seconds over which a gold drop counts up into the run's earned gold.</summary>
    public const float GoldCountSeconds = 0.5f;

    /// <summary>
    /// After a win: every drop on the field flies to the hero after a random delay (up to
    /// <see cref="coinDelay"/>); once all have arrived and half a second has passed, the floor's gold goes to
    /// the account and the run experience to the account's experience. Runs on the caller's object.
    /// </summary>
    public IEnumerator CollectCoins()
    {
        var collected = new List<GameObject>();
        foreach (var drop in itemObjOnField.ToArray())
            StartCoroutine(MoveCoin(drop, GameRandom.Value * coinDelay, collected));

        while (itemObjOnField.Count > 0)
        {
            foreach (var d in collected) itemObjOnField.Remove(d);
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);

        var ud = UserData.Instance;
        var pd = PlayData.Instance;
        ud.Gold += pd.EarnedGold;
        pd.EarnedGold = 0;
        ShowGold();
        ud.AddExp(pd.gotExp);
    }

    /// <summary>
    /// Flies one drop to the hero after <paramref name="delay"/> seconds of game time, puts it away (into
    /// <paramref name="victims"/> when given) and credits what it carries.
    /// </summary>
    public IEnumerator MoveCoin(GameObject drop, float delay, List<GameObject>? victims)
    {
        while (delay > 0f)
        {
            delay -= Time.DeltaTime;
            yield return null;
        }

        var coin = drop.GetComponent<CoinAni>();
        coin?.ToEnd();
        if (heroUnit != null)
        {
            var target = heroUnit.Transform.Position;
            while (true)
            {
                float k = Math.Clamp(Time.DeltaTime * coinSpeed, 0f, 1f);
                var p = Vector3.Lerp(drop.Transform.Position, target, k);
                drop.Transform.Position = p;
                if (Vector3.Distance(p, target) < DropArriveDistance) break;
                yield return null;
            }
        }

        drop.SetActive(false);
        victims?.Add(drop);
        SoundGroups.Play(GetItem, drop.Transform.Position);
        if (coin == null)
        {
            Log.Warning($"Drop '{drop.Name}' carries no CoinAni; nothing is credited");
            yield break;
        }
        yield return Credit(coin.type, coin.val, drop.Name);
    }

    private IEnumerator Credit(CoinAni.Type type, int v, string dropName)
    {
        var ud = UserData.Instance;
        switch (type)
        {
            case CoinAni.Type.Gold:
                float t = 0f;
                int prev = 0;
                while (true)
                {
                    t += Time.DeltaTime;
                    int p = (int)(v * Math.Min(t / GoldCountSeconds, 1f));
                    if (p > prev)
                    {
                        ud.TotalEarnedGold += p - prev;
                        prev = p;
                    }
                    if (t >= GoldCountSeconds) yield break;
                    yield return null;
                }
            case CoinAni.Type.Portion:
                if (heroUnit != null)
                {
                    var props = heroUnit.props;
                    props.Set("HP", Math.Min(props.Get("HP") + props.Get("HeartHealValue"), props.Get("MaxHP")));
                }
                break;
            case CoinAni.Type.Scroll:
            case CoinAni.Type.Equipment:
                if (Lookup.Row(GameData.Instance?.Equipment, v) is { } row) ud.AddItem(row, 1);
                else Log.Error($"Drop '{dropName}': no Equipment row of code {v}; nothing is added to the inventory");
                break;
            case CoinAni.Type.Gem:
                ud.Gem += v;
                break;
            case CoinAni.Type.Essence:
                ud.Essence += v;
                break;
            case CoinAni.Type.Key:
                ud.Key += v;
                break;
        }
    }
}
