using Spellstroke.Engine.Devices;
using Spellstroke.Engine.UI;

using NVector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>
/// The window's input events in the order they came, handed to <see cref="Input"/> a frame at a time; typed
/// characters keep their place among them, so text typed after a click reaches the frame after the click.
/// A frame takes events until one would hide another from the frame contract: it ends right after a
/// button press or release (so the touch begins and ends where the button moved, and every click has its
/// own down and up frames), and before a key's press while the game has yet to see that key's release.
/// What is left waits for the next frame. Events may be added from any thread.
/// </summary>
public sealed class WindowInputQueue
{
    private readonly object _gate = new();
    private readonly Queue<WindowInputEvent> _events = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _down = new();

    public int Count { get { lock (_gate) return _events.Count; } }

    public void Add(in WindowInputEvent e)
    {
        lock (_gate) _events.Enqueue(e);
    }

    public void Clear()
    {
        lock (_gate) _events.Clear();
        _down.Clear();
    }

    /// <summary>Feeds this frame's share of the events into <see cref="Input"/>; window pixels become virtual ones through <paramref name="box"/>.</summary>
    public void FeedFrame(Letterbox box)
    {
        _pressed.Clear();
        _released.Clear();
        lock (_gate)
        {
            while (_events.TryPeek(out var e))
            {
                switch (e.Kind)
                {
                    case WindowInputKind.Motion:
                        Input.SetPointer(box.WindowToVirtual(new NVector2(e.X, e.Y)));
                        break;
                    case WindowInputKind.ButtonDown:
                    case WindowInputKind.ButtonUp:
                        Input.SetPointer(box.WindowToVirtual(new NVector2(e.X, e.Y)));
                        Input.SetButton(e.Button, e.Kind == WindowInputKind.ButtonDown);
                        _events.Dequeue();
                        return;
                    case WindowInputKind.Wheel:
                        Input.AddScroll(e.Wheel);
                        break;
                    case WindowInputKind.KeyDown:
                        // a release the game has not seen yet comes first
                        if (_released.Contains(e.Key) || (Input.GetKey(e.Key) && !_down.Contains(e.Key)) || !_pressed.Add(e.Key)) return;
                        Input.SetKey(e.Key, true);
                        _down.Add(e.Key);
                        break;
                    case WindowInputKind.KeyUp:
                        if (!_released.Add(e.Key)) return;
                        Input.SetKey(e.Key, false);
                        _down.Remove(e.Key);
                        break;
                    case WindowInputKind.Text:
                        Input.AddText(e.Char);
                        break;
                }
                _events.Dequeue();
            }
        }
    }
}
