namespace Spellstroke.Game.Data.Messaging;

/// <summary>Holds unsubscribe actions (of a notifier or the event bus) and releases them together.</summary>
public sealed class SubscribeObj
{
    public readonly List<Action> unsubscribes = new();

    public void AddUnsub(Action a) => unsubscribes.Add(a);

    /// <summary>Runs every action in the order added, then empties the holder. A failing action stops the walk and leaves the holder as it is.</summary>
    public void UnsubAndClear()
    {
        for (int i = 0; i < unsubscribes.Count; i++) unsubscribes[i]();
        unsubscribes.Clear();
    }
}
