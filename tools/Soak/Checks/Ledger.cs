using Spellstroke.Game.Data.Player;

namespace Spellstroke.Soak.Checks;

/// <summary>
/// What each currency earned and spent, watched frame by frame: a balance below 0 is a fault, every change is
/// booked as a credit or a debit, and at each save and each restart the balance must be the opening one plus
/// the credits less the debits. A run's gold must move by what the game recorded as earned ("TotalEarnedGold")
/// less what the player paid to revive and what random events' buttons cost (the account pays those; the run's
/// earned gold keeps them).
/// </summary>
public sealed class Ledger
{
    public static readonly string[] Currencies = [UserData.GoldStr, UserData.GemStr, UserData.EssenceStr, UserData.EssenceInStoreStr];

    private readonly Dictionary<string, long> _opening = new(), _credits = new(), _debits = new(), _last = new(), _saved = new();
    private int _runGold, _revivals, _eventCosts;
    private bool _inRun;

    /// <summary>The last thing the player did, for a fault's detail.</summary>
    public string LastNote { get; private set; } = "";

    public long Credits(string currency) => _credits.GetValueOrDefault(currency);
    public long Debits(string currency) => _debits.GetValueOrDefault(currency);

    public void Note(string what) => LastNote = what;

    private static long Balance(string currency) => (long)UserData.Instance.properties.Get(currency);

    /// <summary>A new process has read its save: the balances must be the ones last saved (the first start opens the books).</summary>
    public string? Opened()
    {
        string? fault = null;
        foreach (var c in Currencies)
        {
            long now = Balance(c);
            if (!_opening.ContainsKey(c))
            {
                _opening[c] = now;
                _saved[c] = now;
            }
            else if (now != _saved[c]) fault ??= $"{c} reads {now} after the restart, the last save held {_saved[c]}";
            // what the restart dropped (changes never saved) leaves the books as the save had them
            if (_last.TryGetValue(c, out long before) && before != _saved[c]) Book(c, _saved[c] - before);
            _last[c] = now;
        }
        return fault;
    }

    /// <summary>Books the changes since the last frame; a fault when a balance is below 0.</summary>
    public string? Frame()
    {
        foreach (var c in Currencies)
        {
            long now = Balance(c);
            if (now < 0) return $"{c} is {now}";
            long delta = now - _last.GetValueOrDefault(c);
            if (delta != 0) Book(c, delta);
            _last[c] = now;
        }
        return null;
    }

    private void Book(string c, long delta)
    {
        if (delta > 0) _credits[c] = _credits.GetValueOrDefault(c) + delta;
        else _debits[c] = _debits.GetValueOrDefault(c) - delta;
    }

    /// <summary>A save reached the disk holding these balances: they must be what the books say.</summary>
    public string? Saved(SaveData doc)
    {
        var held = new Dictionary<string, long>
        {
            [UserData.GoldStr] = doc.gold,
            [UserData.GemStr] = doc.gem,
            [UserData.EssenceStr] = doc.essence,
            [UserData.EssenceInStoreStr] = doc.essenceInStore,
        };
        foreach (var c in Currencies)
        {
            long books = _opening[c] + Credits(c) - Debits(c);
            if (held[c] != books) return $"the save holds {c} {held[c]}, the books {books} (opening {_opening[c]} + credits {Credits(c)} - debits {Debits(c)})";
            _saved[c] = held[c];
        }
        return null;
    }

    /// <summary>A run's attempt begins (its gold counted from here).</summary>
    public void RunStarted()
    {
        _inRun = true;
        _runGold = UserData.Instance.Gold;
        _revivals = 0;
        _eventCosts = 0;
    }

    /// <summary>The player paid this to revive ("revival") or for an event's button ("event").</summary>
    public void Spent(string currency, int amount, string what)
    {
        if (currency != UserData.GoldStr) return;
        if (what == "revival") _revivals += amount;
        else if (what == "event") _eventCosts += amount;
    }

    /// <summary>The attempt ended on its result screen: its gold must have moved by the recorded earnings less the revivals.</summary>
    public string? RunEnded()
    {
        if (!_inRun) return null;
        _inRun = false;
        var ud = UserData.Instance;
        long moved = ud.Gold - _runGold;
        long recorded = ud.TotalEarnedGold - _revivals - _eventCosts;
        return moved == recorded ? null
            : $"the run's gold moved by {moved}, the game recorded {ud.TotalEarnedGold} earned and the player paid {_revivals} to revive and {_eventCosts} for events";
    }
}
