using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener added twice is called twice;
/// removing takes out every copy. Each call is guarded: an exception is logged and the next listener still runs.
/// </summary>
public sealed class UIEvent
{
    // copied on change, not on call: a listener added or removed during a call takes effect from the next call
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}
