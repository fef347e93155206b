using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// What a recorded body is: its object's name, where it stands in the scene (each level's index from the
/// scene's roots down, so that the same level built again finds it), and for a car how many wheels it shows.
/// </summary>
public readonly record struct ReplayBodyInfo(string Name, bool Car, int Wheels, string Path = "");

public enum ReplayEventKind : byte
{
    /// <summary>A sound started (<see cref="ReplayEvent.clip"/>, volume in value, pitch).</summary>
    Sound,
    /// <summary>A hard hit: the body's change of momentum in value (N·s).</summary>
    Hit,
    /// <summary>A car's health ran out.</summary>
    Wreck,
    /// <summary>An effect object of the body was shown (a drum going up, a wreck's blast).</summary>
    Explosion,
    /// <summary>A car landed after value seconds in the air.</summary>
    Jump,
    /// <summary>A car turned over in the air and came down on its wheels.</summary>
    Flip,
    /// <summary>The level was won or lost.</summary>
    Finish,
}

public struct ReplayEvent
{
    public int step;
    public ReplayEventKind kind;
    public short body;
    public short clip;
    public Vector3 point;
    public float value;
    public float pitch;
}

/// <summary>A dent (or a repair step) as the car took it, in the car's own axes so that it can be made again wherever the car stands.</summary>
public struct ReplayDent
{
    public int step;
    public short body;
    public bool repair;
    public Vector3 localPoint;
    public Vector3 localDent;
    public float share;
}

/// <summary>
/// A level's recording: each fixed step of every moving body, kept compactly in one byte buffer that is
/// allocated once. Every <see cref="KeyInterval"/> steps a key step holds every body whole; the steps
/// between hold only the bodies whose stored pose or state changed. When the buffer is full the oldest
/// two seconds go, so a long level keeps its last minutes. Sounds and game moments are kept beside it in
/// rings of their own, the dents in order from the start.
/// </summary>
public sealed class ReplayRecording
{
    public const int KeyInterval = 100;
    public const int MaxBodies = 256;
    public const int DefaultBytes = 12 * 1024 * 1024;
    public const int DefaultSteps = 60 * 60 * 50;
    public const int EventCapacity = 16384;
    public const int DentCapacity = 16384;

    private const int PoseBytes = 15, StateBytes = 3;

    private readonly byte[] data;
    private readonly int[] offsets;
    private readonly int[] lengths;
    private readonly ReplayBodyInfo[] bodies = new ReplayBodyInfo[MaxBodies];
    private readonly ReplayFrame written = new(MaxBodies);
    private readonly ReplayEvent[] events = new ReplayEvent[EventCapacity];
    private readonly ReplayDent[] dents = new ReplayDent[DentCapacity];
    private readonly List<string> clips = new(64);
    private int head, bodyCount, firstEvent, eventCount, dentCount;

    public ReplayRecording(int bytes = DefaultBytes, int steps = DefaultSteps)
    {
        data = new byte[bytes];
        offsets = new int[Math.Max(steps, KeyInterval * 2)];
        lengths = new int[offsets.Length];
        Clear();
    }

    /// <summary>The first step kept (the recording's first, until the ring drops old seconds).</summary>
    public int FirstStep { get; private set; }
    /// <summary>Steps kept, from <see cref="FirstStep"/> on.</summary>
    public int StepCount { get; private set; }
    public int LastStep => FirstStep + StepCount - 1;
    /// <summary>Steps recorded in all, kept or dropped.</summary>
    public int StepsRecorded => FirstStep + StepCount;
    /// <summary>The ring has dropped the oldest part.</summary>
    public bool Wrapped => FirstStep > 0;
    /// <summary>Dents that did not fit: a seek may show fewer dents than the level made.</summary>
    public bool DentsLost { get; private set; }
    public int BodyCount => bodyCount;
    public ReplayBodyInfo BodyInfo(int body) => bodies[body];
    public int EventCount => eventCount;
    public ref readonly ReplayEvent Event(int i) => ref events[(firstEvent + i) % EventCapacity];
    public int DentCount => dentCount;
    public ref readonly ReplayDent Dent(int i) => ref dents[i];
    public IReadOnlyList<string> Clips => clips;

    /// <summary>Bytes the kept steps take, and the events and dents beside them.</summary>
    public long BytesUsed
    {
        get
        {
            long steps = 0;
            if (StepCount > 0)
            {
                int first = offsets[FirstStep % offsets.Length];
                steps = head >= first ? head - first : data.Length - first + head;
            }
            return steps + eventCount * 28L + dentCount * 36L;
        }
    }

    public void Clear()
    {
        head = 0;
        bodyCount = 0;
        FirstStep = 0;
        StepCount = 0;
        firstEvent = 0;
        eventCount = 0;
        dentCount = 0;
        DentsLost = false;
        clips.Clear();
    }

    /// <summary>Adds a body; answers its number, or -1 when the table is full.</summary>
    public int AddBody(ReplayBodyInfo info)
    {
        if (bodyCount == MaxBodies) return -1;
        bodies[bodyCount] = info;
        return bodyCount++;
    }

    /// <summary>The number of a clip's name in the table, added if new.</summary>
    public short ClipIndex(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (ReferenceEquals(clips[i], name) || clips[i] == name) return (short)i;
        if (clips.Count >= short.MaxValue) return -1;
        clips.Add(name);
        return (short)(clips.Count - 1);
    }

    public void AddEvent(in ReplayEvent e)
    {
        if (eventCount == EventCapacity)
        {
            firstEvent = (firstEvent + 1) % EventCapacity;
            eventCount--;
        }
        events[(firstEvent + eventCount) % EventCapacity] = e;
        eventCount++;
    }

    public void AddDent(in ReplayDent d)
    {
        if (dentCount == DentCapacity)
        {
            DentsLost = true;
            return;
        }
        dents[dentCount++] = d;
    }

    private int MaxRecordBytes(int count) => 3 + (count + 3) / 4 + count * (PoseBytes + StateBytes + 1 + ReplayFrame.MaxWheels * 2);

    /// <summary>Stores the next step: <paramref name="frame"/> holds every body's present quantised pose and state.</summary>
    public void Append(ReplayFrame frame)
    {
        int step = StepsRecorded;
        bool key = step % KeyInterval == 0;
        int count = bodyCount;
        int max = MaxRecordBytes(count);
        if (max > data.Length / 4) return;
        if (head + max > data.Length) head = 0;
        while (StepCount > 0)
        {
            int oldest = offsets[FirstStep % offsets.Length];
            bool inTheWay = oldest >= head && oldest < head + max;
            if (!inTheWay && StepCount + 1 <= offsets.Length) break;
            DropOldestKeyStretch();
        }

        int at = head;
        offsets[step % offsets.Length] = at;
        data[at++] = key ? (byte)1 : (byte)0;
        data[at++] = (byte)count;
        data[at++] = (byte)(count >> 8);
        int mask = at;
        if (!key)
        {
            int maskBytes = (count + 3) / 4;
            Array.Clear(data, at, maskBytes);
            at += maskBytes;
        }
        for (int i = 0; i < count; i++)
        {
            ref var now = ref frame.bodies[i];
            ref var was = ref written.bodies[i];
            bool car = bodies[i].Car;
            int wheels = car ? Math.Min(bodies[i].Wheels, ReplayFrame.MaxWheels) : 0;
            bool pose = key || now.x != was.x || now.y != was.y || now.z != was.z || now.rotation != was.rotation
                || (car && (now.steer != was.steer || WheelsDiffer(frame, i, wheels)));
            bool state = key || now.flags != was.flags || now.health != was.health;
            if (!key && (pose || state)) data[mask + i / 4] |= (byte)(((pose ? 1 : 0) | (state ? 2 : 0)) << (i % 4 * 2));
            if (pose)
            {
                // Between key steps a position is the move from the step before, which fits in two bytes a
                // coordinate for anything short of a teleport; a teleport is marked and stored whole.
                int dx = now.x - was.x, dy = now.y - was.y, dz = now.z - was.z;
                if (!key && Fits(dx) && Fits(dy) && Fits(dz))
                {
                    at = WriteInt16(at, dx);
                    at = WriteInt16(at, dy);
                    at = WriteInt16(at, dz);
                }
                else
                {
                    if (!key) at = WriteInt16(at, Teleport);
                    at = WriteInt24(at, now.x);
                    at = WriteInt24(at, now.y);
                    at = WriteInt24(at, now.z);
                }
                data[at++] = (byte)now.rotation;
                data[at++] = (byte)(now.rotation >> 8);
                data[at++] = (byte)(now.rotation >> 16);
                data[at++] = (byte)(now.rotation >> 24);
                if (car)
                {
                    data[at++] = (byte)now.steer;
                    at = WriteWheels(frame, i, wheels, at);
                }
            }
            if (state)
            {
                data[at++] = now.flags;
                data[at++] = (byte)now.health;
                data[at++] = (byte)(now.health >> 8);
            }
        }
        frame.CopyTo(written, count);
        lengths[step % offsets.Length] = at - offsets[step % offsets.Length];
        head = at;
        StepCount++;
    }

    private const int Teleport = short.MinValue;
    private static bool Fits(int d) => d > short.MinValue && d <= short.MaxValue;

    private int WriteInt16(int at, int v)
    {
        data[at] = (byte)v;
        data[at + 1] = (byte)(v >> 8);
        return at + 2;
    }

    private int ReadInt16(int at) => (short)(data[at] | data[at + 1] << 8);

    // Each wheel's spin in a byte, then the suspension of two wheels to a byte (its top four bits).
    private int WriteWheels(ReplayFrame frame, int body, int wheels, int at)
    {
        int from = body * ReplayFrame.MaxWheels * 2;
        for (int w = 0; w < wheels; w++) data[at++] = frame.wheels[from + w * 2];
        for (int w = 0; w < wheels; w += 2)
        {
            int low = frame.wheels[from + w * 2 + 1] >> 4;
            int high = w + 1 < wheels ? frame.wheels[from + (w + 1) * 2 + 1] >> 4 : 0;
            data[at++] = (byte)(low | high << 4);
        }
        return at;
    }

    private int ReadWheels(ReplayFrame frame, int body, int wheels, int at)
    {
        int from = body * ReplayFrame.MaxWheels * 2;
        for (int w = 0; w < wheels; w++) frame.wheels[from + w * 2] = data[at++];
        for (int w = 0; w < wheels; w += 2)
        {
            byte b = data[at++];
            frame.wheels[from + w * 2 + 1] = (byte)((b & 15) << 4 | 8);
            if (w + 1 < wheels) frame.wheels[from + (w + 1) * 2 + 1] = (byte)((b >> 4) << 4 | 8);
        }
        return at;
    }

    private bool WheelsDiffer(ReplayFrame frame, int body, int wheels)
    {
        int from = body * ReplayFrame.MaxWheels * 2;
        for (int k = from; k < from + wheels * 2; k++)
            if (frame.wheels[k] != written.wheels[k]) return true;
        return false;
    }

    private void DropOldestKeyStretch()
    {
        int drop = Math.Min(KeyInterval, StepCount);
        FirstStep += drop;
        StepCount -= drop;
    }

    private int WriteInt24(int at, int v)
    {
        data[at] = (byte)v;
        data[at + 1] = (byte)(v >> 8);
        data[at + 2] = (byte)(v >> 16);
        return at + 3;
    }

    private int ReadInt24(int at) => (data[at] | data[at + 1] << 8 | (sbyte)data[at + 2] << 16);

    /// <summary>
    /// Fills <paramref name="frame"/> with the bodies as they were at <paramref name="step"/> (clamped to the
    /// steps kept), from the key step before it on. Answers the step shown.
    /// </summary>
    public int Read(int step, ReplayFrame frame)
    {
        if (StepCount == 0) return -1;
        step = Math.Clamp(step, FirstStep, LastStep);
        int from = Math.Max(FirstStep, step - step % KeyInterval);
        for (int s = from; s <= step; s++) ReadRecord(s, frame);
        return step;
    }

    /// <summary>Applies one stored step over <paramref name="frame"/> (which must hold the step before it, unless it is a key step).</summary>
    public void ReadRecord(int step, ReplayFrame frame)
    {
        int at = offsets[step % offsets.Length];
        bool key = data[at++] == 1;
        int count = data[at] | data[at + 1] << 8;
        at += 2;
        int mask = at;
        if (!key) at += (count + 3) / 4;
        for (int i = 0; i < count; i++)
        {
            int bits = key ? 3 : (data[mask + i / 4] >> (i % 4 * 2)) & 3;
            if (bits == 0) continue;
            ref var b = ref frame.bodies[i];
            if ((bits & 1) != 0)
            {
                int dx = key ? Teleport : ReadInt16(at);
                if (dx != Teleport)
                {
                    b.x += dx;
                    b.y += ReadInt16(at + 2);
                    b.z += ReadInt16(at + 4);
                    at += 6;
                }
                else
                {
                    if (!key) at += 2;
                    b.x = ReadInt24(at);
                    b.y = ReadInt24(at + 3);
                    b.z = ReadInt24(at + 6);
                    at += 9;
                }
                b.rotation = (uint)(data[at] | data[at + 1] << 8 | data[at + 2] << 16 | data[at + 3] << 24);
                at += 4;
                if (bodies[i].Car)
                {
                    b.steer = (sbyte)data[at++];
                    at = ReadWheels(frame, i, Math.Min(bodies[i].Wheels, ReplayFrame.MaxWheels), at);
                }
            }
            if ((bits & 2) != 0)
            {
                b.flags = data[at];
                b.health = (short)(data[at + 1] | data[at + 2] << 8);
                at += 3;
            }
        }
        // A body added after this step has no record in it: it stays hidden until it has.
        if (key)
            for (int i = count; i < bodyCount; i++) frame.bodies[i].flags = 0;
    }

    /// <summary>How many bodies a step's record holds (bodies added later hold none).</summary>
    public int BodiesAt(int step)
    {
        int at = offsets[step % offsets.Length];
        return data[at + 1] | data[at + 2] << 8;
    }

    // ---- keeping a recording in a file ----

    /// <summary>Writes the kept steps, sounds, moments and dents (what a saved replay holds).</summary>
    public void WriteTo(BinaryWriter w)
    {
        w.Write(bodyCount);
        for (int i = 0; i < bodyCount; i++)
        {
            w.Write(bodies[i].Name);
            w.Write(bodies[i].Path);
            w.Write(bodies[i].Car);
            w.Write((byte)bodies[i].Wheels);
        }
        w.Write(clips.Count);
        foreach (var c in clips) w.Write(c);
        w.Write(FirstStep);
        w.Write(StepCount);
        for (int s = FirstStep; s <= LastStep; s++)
        {
            int at = offsets[s % offsets.Length], n = lengths[s % offsets.Length];
            w.Write(n);
            w.Write(data, at, n);
        }
        w.Write(eventCount);
        for (int i = 0; i < eventCount; i++)
        {
            ref readonly var e = ref Event(i);
            w.Write(e.step); w.Write((byte)e.kind); w.Write(e.body); w.Write(e.clip);
            Write(w, e.point); w.Write(e.value); w.Write(e.pitch);
        }
        w.Write(dentCount);
        for (int i = 0; i < dentCount; i++)
        {
            ref readonly var d = ref dents[i];
            w.Write(d.step); w.Write(d.body); w.Write(d.repair);
            Write(w, d.localPoint); Write(w, d.localDent); w.Write(d.share);
        }
    }

    /// <summary>Reads what <see cref="WriteTo"/> wrote, over whatever this recording held. Throws <see cref="InvalidDataException"/> on nonsense.</summary>
    public void ReadFrom(BinaryReader r)
    {
        Clear();
        int n = Count(r.ReadInt32(), MaxBodies);
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString(), path = r.ReadString();
            bool car = r.ReadBoolean();
            int wheels = Count(r.ReadByte(), ReplayFrame.MaxWheels);
            AddBody(new ReplayBodyInfo(name, car, wheels, path));
        }
        int clipCount = Count(r.ReadInt32(), short.MaxValue);
        for (int i = 0; i < clipCount; i++) clips.Add(r.ReadString());
        int first = r.ReadInt32(), steps = Count(r.ReadInt32(), offsets.Length);
        if (first < 0 || first % KeyInterval != 0) throw new InvalidDataException("its first step is not a key step");
        head = 0;
        for (int s = first; s < first + steps; s++)
        {
            int len = Count(r.ReadInt32(), data.Length / 4);
            if (head + len > data.Length) throw new InvalidDataException("its steps do not fit in a recording");
            if (r.Read(data, head, len) != len) throw new EndOfStreamException();
            offsets[s % offsets.Length] = head;
            lengths[s % offsets.Length] = len;
            head += len;
        }
        FirstStep = first;
        StepCount = steps;
        int events = Count(r.ReadInt32(), EventCapacity);
        for (int i = 0; i < events; i++)
        {
            var e = new ReplayEvent { step = r.ReadInt32(), kind = (ReplayEventKind)r.ReadByte(), body = r.ReadInt16(), clip = r.ReadInt16() };
            e.point = ReadVector(r); e.value = r.ReadSingle(); e.pitch = r.ReadSingle();
            AddEvent(e);
        }
        int dentsIn = Count(r.ReadInt32(), DentCapacity);
        for (int i = 0; i < dentsIn; i++)
        {
            var d = new ReplayDent { step = r.ReadInt32(), body = r.ReadInt16(), repair = r.ReadBoolean() };
            d.localPoint = ReadVector(r); d.localDent = ReadVector(r); d.share = r.ReadSingle();
            AddDent(d);
        }
    }

    private static int Count(int n, int max) =>
        n < 0 || n > max ? throw new InvalidDataException($"it holds {n} where at most {max} can be") : n;

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.x); w.Write(v.y); w.Write(v.z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
