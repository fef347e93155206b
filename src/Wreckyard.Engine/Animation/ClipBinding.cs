/*
 * Plays one clip on one object. The constructor resolves tracks, switches and method calls into
 * arrays that share their index with the clip's track list or its sorted markers, and a target
 * that can't be found stays as a gap that playback passes over. Advance turns ever-growing state
 * time into clip-local time according to the wrap mode, lets Pass set off the markers in between
 * and has Sample pose the tracks. The binding keeps no play head, so the caller holds the clock
 * and hands in both ends of each step. Objects or components added later are picked up by a new
 * binding, which Animator.Rebind brings about.
 */
using System.Reflection;

namespace Wreckyard.Engine;

/// <summary>
/// A clip tied to one animated object: every track's target and every call's receivers found once, when the
/// clip first plays there, so playing it each frame looks nothing up and allocates nothing.
/// </summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip clip;
    public readonly GameObject root;
    /// <summary>
    /// Sized at binding and read in step with clip.tracks, so a track added to the clip afterwards
    /// is not posed by this binding.
    /// </summary>
    private readonly object?[] trackTargets;
    private readonly List<ClipMarker> markers;
    private readonly GameObject?[] switchTargets;
    /// <summary>
    /// Null for markers that are not method calls; an empty array for a method that nothing on the
    /// root answers.
    /// </summary>
    private readonly Receiver[]?[] receivers;

    private readonly struct Receiver
    {
        /// <summary>
        /// Kept beside the delegate so that Call can tell whether the component has been destroyed,
        /// and name it when the call throws.
        /// </summary>
        public readonly Component component;
        public readonly Delegate call;
        public Receiver(Component component, Delegate call) { this.component = component; this.call = call; }
    }

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        this.clip = clip;
        this.root = root;
        trackTargets = new object?[clip.tracks.Count];
        for (int i = 0; i < trackTargets.Length; i++)
        {
            var track = clip.tracks[i];
            var go = Find(track.path);
            trackTargets[i] = go is null ? null : track.Resolve(go);
            // Covers both a missing object and an object without the wanted component. Reporting
            // it here gives one warning per binding instead of one per frame.
            if (trackTargets[i] is null)
                Debug.LogWarning($"Animation clip '{clip.name}' on '{root.name}': no {track.TargetName} at '{track.path}'; that track is skipped.");
        }
        // The getter sorts by time first. Pass stops at the first marker beyond its range, so it
        // depends on that order.
        markers = clip.Markers;
        switchTargets = new GameObject?[markers.Count];
        receivers = new Receiver[]?[markers.Count];
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.kind == MarkerKind.Active)
            {
                switchTargets[i] = Find(m.path);
                if (switchTargets[i] is null) Debug.LogWarning($"Animation clip '{clip.name}' on '{root.name}': no object at '{m.path}' to show or hide.");
            }
            else if (m.kind == MarkerKind.Method)
            {
                receivers[i] = FindReceivers(m);
                if (receivers[i]!.Length == 0)
                    Debug.LogError($"AnimationEvent '{m.method}' of clip '{clip.name}' has no receiver on '{root.name}'.");
            }
        }
    }

    private GameObject? Find(string path)
    {
        if (path.Length == 0 || path == ".") return root;
        return root.transform.Find(path)?.gameObject;
    }

    private Receiver[] FindReceivers(ClipMarker m)
    {
        var found = new List<Receiver>();
        foreach (var component in root.GetComponents<MonoBehaviour>())
        {
            var call = Bind(component, m);
            if (call is not null) found.Add(new Receiver(component, call));
        }
        return found.ToArray();
    }

    /// <summary>
    /// Searches from the component's own class down to, but not including, MonoBehaviour, and takes
    /// the first void method of that name with no parameter or one of the four supported types. The
    /// method's signature decides what it receives, not the marker's parameterKind: an event given
    /// the int 5 but bound to a float method passes floatParameter, which is 0.
    /// </summary>
    private static Delegate? Bind(Component target, ClipMarker m)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = target.GetType(); type is not null && type != typeof(MonoBehaviour); type = type.BaseType)
        {
            // Going class by class with DeclaredOnly also reaches private methods of base classes,
            // which reflection leaves out when asked about the derived type.
            foreach (var method in type.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != m.method || method.ReturnType != typeof(void)) continue;
                var ps = method.GetParameters();
                if (ps.Length == 0) return method.CreateDelegate<Action>(target);
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                if (p == typeof(string)) return method.CreateDelegate<Action<string>>(target);
                if (p == typeof(float)) return method.CreateDelegate<Action<float>>(target);
                if (p == typeof(int)) return method.CreateDelegate<Action<int>>(target);
                if (p == typeof(AnimationEvent)) return method.CreateDelegate<Action<AnimationEvent>>(target);
            }
        }
        return null;
    }

    /// <summary>Poses the tracks at <paramref name="time"/>.</summary>
    public void Sample(float time)
    {
        var tracks = clip.tracks;
        for (int i = 0; i < trackTargets.Length; i++)
        {
            var target = trackTargets[i];
            // A destroyed engine object is still a non-null reference, hence the second test.
            // Targets that are not engine objects just need to be non-null.
            if (target is null || target is Object o && o.isDestroyed) continue;
            tracks[i].Apply(target, time);
        }
    }

    /// <summary>
    /// Moves the play head from <paramref name="from"/> to <paramref name="to"/> (clip-local times): switches and
    /// calls between the two go off, forwards in (from, to], backwards in [to, from). A negative
    /// <paramref name="from"/> means "from before the start", so marks at 0 go off too.
    /// </summary>
    public void Pass(float from, float to)
    {
        // Leaving out the starting point keeps a marker on the border of two steps from going off
        // twice: with a marker at 0.5, Pass(0, 0.5) fires it and Pass(0.5, 1) does not. Equal ends
        // fire nothing.
        if (to > from)
        {
            for (int i = 0; i < markers.Count; i++)
            {
                float t = markers[i].time;
                if (t > to) break;
                if (t > from) Fire(i, forward: true);
            }
        }
        else if (to < from)
        {
            for (int i = markers.Count - 1; i >= 0; i--)
            {
                float t = markers[i].time;
                if (t < to) break;
                if (t < from) Fire(i, forward: false);
            }
        }
    }

    private void Fire(int index, bool forward)
    {
        // Tested for every marker, because a call made earlier in the same pass may have destroyed
        // the object.
        if (root.isDestroyed) return;
        var m = markers[index];
        switch (m.kind)
        {
            case MarkerKind.Active:
            {
                var go = switchTargets[index];
                // Played backwards, a switch undoes itself.
                if (go is not null && !go.isDestroyed) go.SetActive(forward ? m.active : !m.active);
                break;
            }
            case MarkerKind.Method:
            {
                var list = receivers[index];
                if (list is null) return;
                for (int i = 0; i < list.Length; i++) Call(list[i], m);
                break;
            }
            case MarkerKind.Callback:
                // Caught per marker, so an exception doesn't hold back later markers or the posing
                // that follows.
                try { m.callback!(); }
                catch (Exception e) { Debug.LogException(e, root); }
                break;
            case MarkerKind.ObjectCallback:
                try { m.objectCallback!(root); }
                catch (Exception e) { Debug.LogException(e, root); }
                break;
        }
    }

    private static void Call(in Receiver r, ClipMarker m)
    {
        if (r.component.isDestroyed) return;
        try
        {
            // These cases mirror the delegate types Bind creates; a new signature has to be added
            // in both places.
            switch (r.call)
            {
                case Action a: a(); break;
                case Action<string> s: s(m.stringParameter); break;
                case Action<float> f: f(m.floatParameter); break;
                case Action<int> n: n(m.intParameter); break;
                case Action<AnimationEvent> e:
                    e(new AnimationEvent { time = m.time, functionName = m.method, stringParameter = m.stringParameter, floatParameter = m.floatParameter, intParameter = m.intParameter });
                    break;
            }
        }
        catch (Exception e) { Debug.LogCallbackFault(e, r.component, m.method); }
    }

    /// <summary>
    /// Plays from state time <paramref name="before"/> to <paramref name="after"/> under <paramref name="wrap"/>:
    /// poses the tracks at the new clip time and sets off what was passed. True when a play-once clip has reached its end.
    /// </summary>
    public bool Advance(double before, double after, WrapMode wrap, bool fromStart)
    {
        float len = clip.length;
        // Marker times are clamped to 0 or more when added, so -1 lies before all of them.
        float from = fromStart ? -1f : 0f;
        // With no length there is nothing to divide by below: the pose is that of time 0, and
        // markers at 0 go off on the first step alone.
        if (len <= 0f)
        {
            Sample(0f);
            if (fromStart) Pass(-1f, 0f);
            return wrap == WrapMode.Once;
        }
        switch (wrap)
        {
            case WrapMode.Loop:
            {
                double startRound = Math.Floor(before / len), endRound = Math.Floor(after / len);
                // The whole rounds are taken off in double before narrowing to float, which keeps
                // precision when the state has run for a long time.
                float a = fromStart ? -1f : (float)(before - startRound * len);
                float b = (float)(after - endRound * len);
                // With length 2, a step from 1.5 to 2.25 passes (1.5, 2] and then (-1, 0.25], so
                // markers at 0 go off again in the new round.
                if (endRound == startRound) Pass(a, b);
                else
                {
                    // To the end of this round, round the whole clip for any round skipped (at most one), then on to here.
                    Pass(a, len);
                    if (endRound - startRound > 1) Pass(-1f, len);
                    Pass(-1f, b);
                }
                Sample(b);
                return false;
            }
            case WrapMode.PingPong:
            {
                // A leg is one run through the clip, even legs forwards and odd legs backwards.
                long startLeg = (long)Math.Floor(before / len), endLeg = (long)Math.Floor(after / len);
                // Bounds the work after a very long step to three legs. Local then clamps the
                // earlier start time to the beginning of the first leg kept.
                if (endLeg - startLeg > 2) startLeg = endLeg - 2;
                for (long leg = startLeg; leg <= endLeg; leg++)
                {
                    bool forward = (leg & 1) == 0;
                    // A leg after a turn starts at the turning point, which the leg before has already passed.
                    float a = leg == startLeg ? Local(before, leg, len) : forward ? 0f : len;
                    if (leg == startLeg && fromStart) a = -1f;
                    // With length 2, a step from 1.5 to 2.5 passes 1.5 to 2 on leg 0, then 2 back
                    // to 1.5 on leg 1; a marker at 2 goes off once.
                    float b = leg == endLeg ? Local(after, leg, len) : forward ? len : 0f;
                    Pass(a, b);
                }
                Sample(Local(after, endLeg, len));
                return false;
            }
            default:
            {
                // Once and ClampForever: up to the end and no further.
                float a = fromStart ? from : (float)Math.Min(before, len);
                float b = (float)Math.Clamp(after, 0, len);
                Pass(a, b);
                Sample(b);
                return wrap != WrapMode.ClampForever && after >= len;
            }
        }
    }

    /// <summary>
    /// Clip time for a state time on the given leg, mirrored on odd legs: with length 2, time 2.5
    /// on leg 1 is 0.5 into the leg and gives 1.5.
    /// </summary>
    private static float Local(double time, long leg, float len)
    {
        float within = (float)(time - leg * (double)len);
        within = Math.Clamp(within, 0f, len);
        return (leg & 1) == 0 ? within : len - within;
    }
}
