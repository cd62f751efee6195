using Mirvo.Game.Flow;

namespace Mirvo.Game.Messaging;

/// <summary>
/// The game's one publish/subscribe hub, owned by the game manager.
/// </summary>
/// <remarks>
/// Delivery contract:
/// <list type="bullet">
/// <item>Subscribing and unsubscribing only record pending changes. Every
/// delivery (<see cref="BroadcastImmediate"/>, <see cref="_PopQueue"/>) first
/// applies the pending removals, then activates the pending subscriptions, then
/// calls the subscribers. A handler being removed keeps receiving messages until
/// then; one just added receives none before then.</item>
/// <item>Subscribers are called highest priority first; equal priorities in the
/// order they became active (earlier active ones first, then new ones in the
/// order they subscribed).</item>
/// <item>The call loop walks the type's current list by position, so a nested
/// <see cref="BroadcastImmediate"/> inside a handler, which applies the pending
/// changes, shifts the outer walk.</item>
/// <item>Queued messages are delivered first in, first out by <see cref="Drain"/>,
/// including the ones queued during the drain. The hub catches nothing: a
/// handler's error ends that delivery and the drain; the rest of the queue waits
/// for the next drain.</item>
/// <item><see cref="Flush"/> (scene change) drops queued messages and keeps only
/// persistent subscriptions, pending ones included.</item>
/// </list>
/// </remarks>
public class MessageHub
{
    private const string NoCallbackText =
        "You tried to dequeue a message with a callback but there was no callback function registered.";

    public Queue<Message> messageQueue = new();
    public Queue<Message> messageReturnQueue = new();

    public Dictionary<MessageType, List<MessageAction>> messageDict = new();
    public Dictionary<MessageType, List<MessageAction>> messageDictSyncList = new();
    public Dictionary<MessageType, List<MessageAction>> messageDictAddList = new();

    public Dictionary<MessageType, List<MessageAction<MessageReturnType>>> messageReturnDict = new();
    public Dictionary<MessageType, List<MessageAction<MessageReturnType>>> messageReturnDictSyncList = new();
    public Dictionary<MessageType, List<MessageAction<MessageReturnType>>> messageReturnDictAddList = new();

    public Dictionary<MessageType, Queue<Action<MessageReturnType>>> returningMessageFunctionPointers = new();

    // Lists emptied by the removal and activation steps are kept for reuse, so
    // steady subscribe/unsubscribe traffic during play does not make garbage.
    private readonly Stack<List<MessageAction>> spareLists = new();
    private readonly Stack<List<MessageAction<MessageReturnType>>> spareReturnLists = new();

    // ---- Subscribing ------------------------------------------------------

    // A null handler is refused at once rather than failing at some later
    // delivery, far from the subscriber that caused it.
    public void _StartListening(MessageType msg, Action<Message> handler, MethodPriority p, bool persist)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var record = new MessageAction(handler, (int)p, persist);
        AddPending(messageDictAddList, spareLists, msg, record, handler, static r => r.the_action);
    }

    public void _StartListening(MessageType msg, Func<Message, MessageReturnType> handler, MethodPriority p, bool persist)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var record = new MessageAction<MessageReturnType>(handler, (int)p, persist);
        AddPending(messageReturnDictAddList, spareReturnLists, msg, record, handler, static r => r.the_action);
    }

    public void _StopListening(MessageType msg, Action<Message> handler) =>
        RemovePending(messageDict, messageDictSyncList, spareLists, msg, handler, static r => r.the_action);

    public void _StopListening(MessageType msg, Func<Message, MessageReturnType> handler) =>
        RemovePending(messageReturnDict, messageReturnDictSyncList, spareReturnLists, msg, handler, static r => r.the_action);

    public void _UnsubscribeForAllMessageTypes(Action<Message> handler)
    {
        // _StopListening only touches the pending-removal map, so walking the
        // active map meanwhile is safe.
        foreach (KeyValuePair<MessageType, List<MessageAction>> entry in messageDict)
        {
            if (IndexOfHandler(entry.Value, handler, static r => r.the_action) >= 0)
            {
                _StopListening(entry.Key, handler);
            }
        }
    }

    public void _UnsubscribeForAllMessageTypes(Func<Message, MessageReturnType> handler)
    {
        foreach (KeyValuePair<MessageType, List<MessageAction<MessageReturnType>>> entry in messageReturnDict)
        {
            if (IndexOfHandler(entry.Value, handler, static r => r.the_action) >= 0)
            {
                _StopListening(entry.Key, handler);
            }
        }
    }

    // ---- Posting and delivery ---------------------------------------------

    public void _PushQueue(Message msg) => messageQueue.Enqueue(msg);

    public void _PushReturnQueue(Message msg, Action<MessageReturnType> callback)
    {
        ArgumentNullException.ThrowIfNull(msg);
        messageReturnQueue.Enqueue(msg);
        if (!returningMessageFunctionPointers.TryGetValue(msg.type, out Queue<Action<MessageReturnType>>? callbacks))
        {
            callbacks = new Queue<Action<MessageReturnType>>();
            returningMessageFunctionPointers.Add(msg.type, callbacks);
        }
        callbacks.Enqueue(callback);
    }

    public void BroadcastImmediate(Message msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        ApplyRemovals(messageDict, messageDictSyncList, spareLists);
        UpdateListeners();
        Deliver(msg);
    }

    // The caller checks that messageQueue is not empty.
    public bool _PopQueue()
    {
        ApplyRemovals(messageDict, messageDictSyncList, spareLists);
        UpdateListeners();
        Deliver(messageQueue.Dequeue());
        return true;
    }

    // The caller checks that messageReturnQueue is not empty.
    public bool _PopReturnQueue()
    {
        ApplyRemovals(messageReturnDict, messageReturnDictSyncList, spareReturnLists);
        UpdateReturnListeners();

        Message msg = messageReturnQueue.Dequeue();
        if (!messageReturnDict.TryGetValue(msg.type, out List<MessageAction<MessageReturnType>>? list) || list.Count == 0)
        {
            // Without a reply subscriber the callback stays queued for a later
            // message of the same type.
            return true;
        }

        // Same positional walk as Deliver: the list is looked up again at every
        // position.
        for (int i = 0; ; i++)
        {
            list = CurrentList(messageReturnDict, msg.type);
            if (i >= list.Count)
            {
                break;
            }
            MessageReturnType result = list[i].Invoke(msg);
            if (!returningMessageFunctionPointers.TryGetValue(msg.type, out Queue<Action<MessageReturnType>>? callbacks)
                || callbacks.Count == 0)
            {
                throw new MessagingException(NoCallbackText);
            }
            callbacks.Dequeue()(result);
        }
        return true;
    }

    /// <summary>
    /// The game manager's per-frame drain. Counts are read again after every
    /// message, so messages queued by handlers go out in the same drain, after
    /// the ones already waiting.
    /// </summary>
    public void Drain()
    {
        while (messageQueue.Count > 0)
        {
            _PopQueue();
        }
        while (messageReturnQueue.Count > 0)
        {
            _PopReturnQueue();
        }
    }

    public void UpdateListeners() => Activate(messageDict, messageDictAddList, spareLists, static r => r.priority);

    public void UpdateReturnListeners() =>
        Activate(messageReturnDict, messageReturnDictAddList, spareReturnLists, static r => r.priority);

    /// <summary>
    /// Scene change: drops queued messages and keeps only persistent
    /// subscriptions, active, pending and pending removal alike, as copies.
    /// The reply side is left untouched.
    /// </summary>
    /// <remarks>
    /// Removals are matched by record, and each kept record is copied once, so a
    /// pending removal points at the very copy that is kept active: a persistent
    /// subscription whose removal was still pending at the flush is still removed
    /// when the hub next applies its pending changes.
    /// </remarks>
    public void Flush()
    {
        // A removal asked for before the flush must still find its record afterwards,
        // so pending removals point at the copies of the very records they named.
        var copies = new Dictionary<MessageAction, MessageAction>(ReferenceEqualityComparer.Instance);
        Dictionary<MessageType, List<MessageAction>> keptDict = KeepPersistent(messageDict, copies);
        Dictionary<MessageType, List<MessageAction>> keptSync = KeepPersistent(messageDictSyncList, copies);
        Dictionary<MessageType, List<MessageAction>> keptAdd = KeepPersistent(messageDictAddList, copies);

        messageQueue.Clear();

        messageDict.Clear();
        messageDictSyncList.Clear();
        messageDictAddList.Clear();
        messageDict = keptDict;
        messageDictSyncList = keptSync;
        messageDictAddList = keptAdd;
    }

    // ---- Class-wide forwarders --------------------------------------------

    public static void StartListening(MessageType msg, Action<Message> a, MethodPriority p, bool persist) =>
        ReachHub()._StartListening(msg, a, p, persist);

    public static void StartListening(MessageType msg, Action<Message> a, MethodPriority p) =>
        ReachHub()._StartListening(msg, a, p, false);

    public static void StartListening(MessageType msg, Action<Message> a, bool persist) =>
        ReachHub()._StartListening(msg, a, MethodPriority.Default, persist);

    public static void StartListening(MessageType msg, Action<Message> a) =>
        ReachHub()._StartListening(msg, a, MethodPriority.Default, false);

    public static void StartListeningWithReturn(MessageType msg, Func<Message, MessageReturnType> f, MethodPriority p) =>
        ReachHub()._StartListening(msg, f, p, false);

    public static void StopListening(MessageType msg, Action<Message> a) => ReachHub()._StopListening(msg, a);

    public static void UnsubscribeForAllMessageTypes(Action<Message> a) => ReachHub()._UnsubscribeForAllMessageTypes(a);

    public static void PushQueue(Message msg) => ReachHub()._PushQueue(msg);

    public static void PushReturnQueue(Message msg, Action<MessageReturnType> returnHook) =>
        ReachHub()._PushReturnQueue(msg, returnHook);

    // Only the lookup is guarded: errors of the hub itself reach the caller
    // unchanged.
    private static MessageHub ReachHub()
    {
        GameManager? manager = GameManager.instance;
        if (manager is null)
        {
            var cause = new InvalidOperationException("GameManager.instance is null");
            throw new MessagingException("Could not reach GameManager.instance.messageHub: " + cause.Message, cause);
        }
        MessageHub? hub = manager.messageHub;
        if (hub is null)
        {
            var cause = new InvalidOperationException("GameManager.instance.messageHub is null");
            throw new MessagingException("Could not reach GameManager.instance.messageHub: " + cause.Message, cause);
        }
        return hub;
    }

    // ---- Shared steps of both sides ---------------------------------------

    private static void AddPending<T>(
        Dictionary<MessageType, List<T>> addList,
        Stack<List<T>> spare,
        MessageType msg,
        T record,
        Delegate handler,
        Func<T, Delegate> handlerOf)
    {
        // Only pending subscriptions are compared: a handler unsubscribed and
        // subscribed again before the next delivery must keep working, and no
        // caller subscribes an active handler twice.
        if (addList.TryGetValue(msg, out List<T>? pending))
        {
            if (IndexOfHandler(pending, handler, handlerOf) >= 0)
            {
                throw new MessagingException("You are trying to add the same action to the same message type twice.");
            }
        }
        else
        {
            pending = Rent(spare);
            addList.Add(msg, pending);
        }
        pending.Add(record);
    }

    private static void RemovePending<T>(
        Dictionary<MessageType, List<T>> active,
        Dictionary<MessageType, List<T>> syncList,
        Stack<List<T>> spare,
        MessageType msg,
        Delegate handler,
        Func<T, Delegate> handlerOf)
    {
        if (!active.TryGetValue(msg, out List<T>? records))
        {
            throw new MessagingException(
                "You are trying to remove an action from message type " + TypeName(msg)
                + ". But noting is listening this message type.");
        }
        int at = IndexOfHandler(records, handler, handlerOf);
        if (at < 0)
        {
            throw new MessagingException(
                "You are trying to remove " + DescribeHandler(handler) + " from message " + TypeName(msg)
                + " but there is no such action assigned to this message");
        }
        if (syncList.TryGetValue(msg, out List<T>? removing))
        {
            if (IndexOfHandler(removing, handler, handlerOf) >= 0)
            {
                throw new MessagingException(
                    "Messages of type: " + TypeName(msg) + " are allready removing action " + DescribeOperation(handler));
            }
        }
        else
        {
            removing = Rent(spare);
            syncList.Add(msg, removing);
        }
        removing.Add(records[at]);
    }

    // The removal step: drops the very records waiting in the sync map.
    private static void ApplyRemovals<T>(
        Dictionary<MessageType, List<T>> active,
        Dictionary<MessageType, List<T>> syncList,
        Stack<List<T>> spare)
        where T : class
    {
        if (syncList.Count == 0)
        {
            return;
        }
        foreach (KeyValuePair<MessageType, List<T>> entry in syncList)
        {
            List<T> removals = entry.Value;
            for (int r = 0; r < removals.Count; r++)
            {
                if (!active.TryGetValue(entry.Key, out List<T>? records))
                {
                    break;
                }
                int at = IndexOfRecord(records, removals[r]);
                if (at < 0)
                {
                    continue;
                }
                records.RemoveAt(at);
                if (records.Count == 0)
                {
                    active.Remove(entry.Key);
                    Return(spare, records);
                }
            }
        }
        ReturnAllAndClear(syncList, spare);
    }

    // The activation step: appends pending records in subscription order, then
    // a stable sort keeps equal priorities in activation order.
    private static void Activate<T>(
        Dictionary<MessageType, List<T>> active,
        Dictionary<MessageType, List<T>> addList,
        Stack<List<T>> spare,
        Func<T, int> priorityOf)
    {
        if (addList.Count == 0)
        {
            return;
        }
        foreach (KeyValuePair<MessageType, List<T>> entry in addList)
        {
            if (!active.TryGetValue(entry.Key, out List<T>? records))
            {
                records = Rent(spare);
                active.Add(entry.Key, records);
            }
            List<T> pending = entry.Value;
            for (int i = 0; i < pending.Count; i++)
            {
                records.Add(pending[i]);
            }
            SortByPriorityStable(records, priorityOf);
        }
        ReturnAllAndClear(addList, spare);
    }

    // Calls the type's subscribers by position, looking the list up again at
    // every position: handlers may change it through a nested broadcast, and
    // the walk continues on whatever the list is now.
    /// <summary>The kinds of the last messages delivered, oldest overwritten first (the debug overlay shows them).</summary>
    public readonly MessageType[] recentlyDelivered = new MessageType[10];

    /// <summary>How many messages were delivered so far; the newest is at (count - 1) % length.</summary>
    public long deliveredCount;

    private void Deliver(Message msg)
    {
        recentlyDelivered[deliveredCount++ % recentlyDelivered.Length] = msg.type;
        if (!messageDict.TryGetValue(msg.type, out List<MessageAction>? list) || list.Count == 0)
        {
            return;
        }
        for (int i = 0; ; i++)
        {
            list = CurrentList(messageDict, msg.type);
            if (i >= list.Count)
            {
                break;
            }
            list[i].Invoke(msg);
        }
    }

    // A nested broadcast may have removed every subscription of the type being
    // delivered. The delivery then ends with an error like a failing handler;
    // the hub's errors are MessagingExceptions, so this one is too.
    private static List<T> CurrentList<T>(Dictionary<MessageType, List<T>> active, MessageType type)
    {
        if (!active.TryGetValue(type, out List<T>? list))
        {
            throw new MessagingException(
                "Messages of type: " + TypeName(type) + " lost all their listeners while being delivered.");
        }
        return list;
    }

    private static Dictionary<MessageType, List<MessageAction>> KeepPersistent(
        Dictionary<MessageType, List<MessageAction>> source,
        Dictionary<MessageAction, MessageAction> copies)
    {
        var kept = new Dictionary<MessageType, List<MessageAction>>();
        foreach (KeyValuePair<MessageType, List<MessageAction>> entry in source)
        {
            List<MessageAction> records = entry.Value;
            for (int i = 0; i < records.Count; i++)
            {
                if (!records[i].persist)
                {
                    continue;
                }
                if (!kept.TryGetValue(entry.Key, out List<MessageAction>? keptRecords))
                {
                    keptRecords = new List<MessageAction>();
                    kept.Add(entry.Key, keptRecords);
                }
                if (!copies.TryGetValue(records[i], out MessageAction? copy))
                {
                    copy = new MessageAction(records[i]);
                    copies.Add(records[i], copy);
                }
                keptRecords.Add(copy);
            }
        }
        return kept;
    }

    // Insertion sort: stable, allocation-free, and cheap on lists that are
    // already sorted apart from a few records appended at the end.
    private static void SortByPriorityStable<T>(List<T> list, Func<T, int> priorityOf)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int priority = priorityOf(item);
            int j = i - 1;
            while (j >= 0 && priorityOf(list[j]) < priority)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int IndexOfHandler<T>(List<T> records, Delegate handler, Func<T, Delegate> handlerOf)
    {
        // Delegate equality: same receiver and same method, even for delegates
        // built separately.
        for (int i = 0; i < records.Count; i++)
        {
            if (handlerOf(records[i]).Equals(handler))
            {
                return i;
            }
        }
        return -1;
    }

    private static int IndexOfRecord<T>(List<T> records, T record)
        where T : class
    {
        for (int i = 0; i < records.Count; i++)
        {
            if (ReferenceEquals(records[i], record))
            {
                return i;
            }
        }
        return -1;
    }

    private static List<T> Rent<T>(Stack<List<T>> spare) => spare.Count > 0 ? spare.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> spare, List<T> list)
    {
        list.Clear();
        spare.Push(list);
    }

    private static void ReturnAllAndClear<T>(Dictionary<MessageType, List<T>> map, Stack<List<T>> spare)
    {
        foreach (List<T> list in map.Values)
        {
            Return(spare, list);
        }
        map.Clear();
    }

    private static string TypeName(MessageType type) => "MessageType." + type.ToString();

    // Error texts name a handler as DeclaringType.Method, plus the receiver's
    // type where the whole handler is meant.
    private static string DescribeOperation(Delegate handler)
    {
        System.Reflection.MethodInfo method = handler.Method;
        return (method.DeclaringType?.Name ?? "?") + "." + method.Name;
    }

    private static string DescribeHandler(Delegate? handler)
    {
        if (handler is null)
        {
            return "null";
        }
        object? receiver = handler.Target;
        return DescribeOperation(handler) + (receiver is null ? " (static)" : " of " + receiver.GetType().Name);
    }
}
