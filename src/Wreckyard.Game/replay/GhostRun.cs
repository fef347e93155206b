using System.Globalization;
using System.Text;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;

namespace Wreckyard.Game;

/// <summary>A dent or a repair step the car took in a ghost's run, at a race time, in the car's own axes.</summary>
public readonly record struct GhostDent(float Time, bool Repair, Vector3 LocalPoint, Vector3 LocalDent, float Share);

/// <summary>
/// The best completed run of a level that ends at a finish line: its time, the player's car every tenth of
/// a second from the start of the race clock and the dents it took, kept in the data folder's "ghosts"
/// folder, one file a level.
/// The next attempt shows it as a ghost. "ReplayGhosts" in the store switches ghosts off (0) or on (1, the
/// default).
/// </summary>
public sealed class GhostRun
{
    public const string FolderName = "ghosts";
    public const string SettingKey = "ReplayGhosts";
    public const float SampleSeconds = 0.1f;
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("WYGHOST2");
    // Kept by earlier versions: the same run without its dents.
    private static readonly byte[] MagicWithoutDents = Encoding.ASCII.GetBytes("WYGHOST1");

    public int Mode, Level, Car;
    public float Seconds;
    public readonly List<Vector3> positions = new();
    public readonly List<Quaternion> rotations = new();
    /// <summary>In the order they were made.</summary>
    public readonly List<GhostDent> dents = new();

    public static bool Enabled
    {
        get => PlayerPrefs.GetInt(SettingKey, 1) != 0;
        set => PlayerPrefs.SetInt(SettingKey, value ? 1 : 0);
    }

    /// <summary>Whether a mode's levels end at a finish line (its runs leave ghosts).</summary>
    public static bool HasFinishLine(int mode) => GameModes.Get(mode) is { Race: true };

    public static string PathOf(int mode, int level) =>
        Path.Combine(Application.persistentDataPath, FolderName, string.Create(CultureInfo.InvariantCulture, $"mode{mode}-level{level}.wyghost"));

    /// <summary>The pose at <paramref name="seconds"/> of race time, eased between samples; false past the end.</summary>
    public bool PoseAt(float seconds, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.zero;
        rotation = Quaternion.identity;
        if (positions.Count == 0 || seconds < 0f || seconds > Seconds) return false;
        float at = seconds / SampleSeconds;
        int i = Math.Min((int)at, positions.Count - 1);
        int j = Math.Min(i + 1, positions.Count - 1);
        float f = Math.Clamp(at - i, 0f, 1f);
        position = Vector3.Lerp(positions[i], positions[j], f);
        rotation = Quaternion.Slerp(rotations[i], rotations[j], f);
        return true;
    }

    /// <summary>The stored best run of a level, or null (none, or a file that cannot be read: the log says which).</summary>
    public static GhostRun? Load(int mode, int level)
    {
        var path = PathOf(mode, level);
        if (!File.Exists(path)) return null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            var magic = r.ReadBytes(Magic.Length).AsSpan();
            bool withDents = magic.SequenceEqual(Magic);
            if (!withDents && !magic.SequenceEqual(MagicWithoutDents)) throw new InvalidDataException("it is not a ghost of this game");
            r.ReadString();
            var run = new GhostRun { Mode = r.ReadInt32(), Level = r.ReadInt32(), Car = r.ReadInt32(), Seconds = r.ReadSingle() };
            int n = r.ReadInt32();
            if (n < 0 || n > 1_000_000) throw new InvalidDataException("its length is wrong");
            for (int i = 0; i < n; i++)
            {
                run.positions.Add(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
                run.rotations.Add(ReplayFrame.UnpackRotation(r.ReadUInt32()));
            }
            int d = withDents ? r.ReadInt32() : 0;
            if (d < 0 || d > 1_000_000) throw new InvalidDataException("its dents are cut short");
            for (int i = 0; i < d; i++)
                run.dents.Add(new GhostDent(r.ReadSingle(), r.ReadBoolean(), ReadVector(r), ReadVector(r), r.ReadSingle()));
            return run;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The ghost {Path.GetFileName(path)} cannot be read ({e.Message}); the level runs without it, and a new best run replaces it.");
            return null;
        }
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.x); w.Write(v.y); w.Write(v.z);
    }

    /// <summary>Keeps this run as the level's ghost, whole or not at all. Answers whether it was written.</summary>
    public bool Save()
    {
        var path = PathOf(Mode, Level);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var w = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(GameVersion.Current);
                w.Write(Mode); w.Write(Level); w.Write(Car); w.Write(Seconds);
                w.Write(positions.Count);
                for (int i = 0; i < positions.Count; i++)
                {
                    w.Write(positions[i].x); w.Write(positions[i].y); w.Write(positions[i].z);
                    w.Write(ReplayFrame.PackRotation(rotations[i]));
                }
                w.Write(dents.Count);
                foreach (var d in dents)
                {
                    w.Write(d.Time); w.Write(d.Repair);
                    Write(w, d.LocalPoint); Write(w, d.LocalDent);
                    w.Write(d.Share);
                }
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { }
            Debug.LogWarning($"The best run could not be kept as a ghost: {e.Message}");
            return false;
        }
    }
}
