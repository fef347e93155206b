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

public class UnityEvent : UnityEventBase
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Report(e, calls[i]); }
        }
    }
}

public class UnityEvent<T0> : UnityEventBase
{
    private readonly List<Action<T0>> listeners = new();
    private Action<T0>[] snapshot = Array.Empty<Action<T0>>();
    private bool dirty;

    public void AddListener(Action<T0> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action<T0> call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public int listenerCount => listeners.Count;

    public void Invoke(T0 arg0)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg0); }
            catch (Exception e) { Report(e, calls[i]); }
        }
    }
}
