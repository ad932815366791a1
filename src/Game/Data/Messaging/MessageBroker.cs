/*
 * Delivers messages by their compile-time type through one lazily created broker. Publish wraps
 * the message with its source and time, then queues one thread-pool task per handler and returns
 * without waiting. Subscribe and Unsubscribe edit the same per-type lists that Publish reads, so
 * calls to them must not overlap with it.
 */
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Data.Messaging;

/// <summary>A broker that calls its handlers on worker threads. Kept for tools; the game uses <see cref="EventBus"/>.</summary>
public static class MessageBroker
{
    public interface IMessageBroker : IDisposable
    {
        void Publish<T>(object source, T message);
        void Subscribe<T>(Action<MessagePayload<T>> subscription);
        void Unsubscribe<T>(Action<MessagePayload<T>> subscription);
    }

    public class MessagePayload<T>
    {
        public object Who { get; set; }
        public T What { get; set; }
        public DateTime When { get; set; }

        public MessagePayload(T payload, object source)
        {
            Who = source;
            What = payload;
            // Stored in UTC, taken once per publish before any handler is queued.
            When = WallClock.Now().ToUniversalTime();
        }
    }

    /// <summary>No locks: subscribe and unsubscribe on one thread only.</summary>
    public sealed class MessageBrokerImpl : IMessageBroker
    {
        private static readonly Lazy<MessageBrokerImpl> LazyInstance = new(() => new MessageBrokerImpl());
        public static MessageBrokerImpl Instance => LazyInstance.Value;

        /// <summary>Drops every subscription of the one broker, if it was made (an engine reset).</summary>
        internal static void ResetState()
        {
            // The check keeps a reset from creating the broker just to empty it.
            if (LazyInstance.IsValueCreated) LazyInstance.Value.Dispose();
        }

        private readonly Dictionary<Type, List<Delegate>> _subscribers = new();

        private MessageBrokerImpl() { }

        public void Publish<T>(object source, T message)
        {
            if (source == null || message == null) return;
            if (!_subscribers.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
            // One payload object is shared by all handlers of this publish, and its properties are
            // settable, so a write in one handler is visible to the others.
            var payload = new MessagePayload<T>(message, source);
            foreach (var d in list.ToArray())
            {
                var handler = (Action<MessagePayload<T>>)d;
                // The task is discarded: handlers may run in any order or at once, an exception
                // does not reach the publisher, and unsubscribing does not cancel a queued call.
                Task.Run(() => handler(payload));
            }
        }

        public void Subscribe<T>(Action<MessagePayload<T>> subscription)
        {
            if (!_subscribers.TryGetValue(typeof(T), out var list)) list = new List<Delegate>();
            // An equal handler is held once, so a single Unsubscribe is enough to remove it.
            if (!list.Contains(subscription)) list.Add(subscription);
            _subscribers[typeof(T)] = list;
        }

        public void Unsubscribe<T>(Action<MessagePayload<T>> subscription)
        {
            if (!_subscribers.TryGetValue(typeof(T), out var list)) return;
            list.Remove(subscription);
            if (list.Count == 0) _subscribers.Remove(typeof(T));
        }

        /// <summary>
        /// Only empties the table; Instance keeps returning this object, which accepts new
        /// subscriptions.
        /// </summary>
        public void Dispose() => _subscribers.Clear();
    }
}
