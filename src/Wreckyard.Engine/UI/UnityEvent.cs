namespace Wreckyard.Engine.Events;

/// <summary>
/// A list of listeners called in the order they were added. Listeners may be added or removed while the
/// event runs; the change applies from the next call. A listener that throws is logged and the rest still run.
/// </summary>
public abstract class UnityEventBase
{
    private protected static void Report(Exception e, Delegate listener)
        => Debug.LogError($"Exception in event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}: {e}");
}

/// <summary>The listener list both event kinds keep; a call runs over a snapshot, so it may change the list.</summary>
public abstract class UnityEventBase<TCall> : UnityEventBase where TCall : Delegate
{
    private readonly List<TCall> listeners = new();
    private TCall[] snapshot = Array.Empty<TCall>();
    private bool dirty;

    public void AddListener(TCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(TCall call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public int listenerCount => listeners.Count;

    // Copied only after a change, so calling an unchanged event allocates nothing.
    private protected TCall[] Calls()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }
}

public class UnityEvent : UnityEventBase<Action>
{
    public void Invoke()
    {
        var calls = Calls();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Report(e, calls[i]); }
        }
    }
}

public class UnityEvent<T0> : UnityEventBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        var calls = Calls();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg0); }
            catch (Exception e) { Report(e, calls[i]); }
        }
    }
}
