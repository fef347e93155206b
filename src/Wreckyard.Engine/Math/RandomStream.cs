namespace Wreckyard.Engine;

/// <summary>
/// A small seeded generator (xorshift32) for a user that needs draws of its own: a particle system, the
/// tween shakes, synthesised noise, the rain overlay. Each user holds its own instance, so none of them ever
/// shifts the draws of the game's <see cref="Random"/> that a seeded run depends on, and a headless run draws
/// the same numbers as a windowed one.
/// </summary>
public struct RandomStream
{
    /// <summary>What a zero seed becomes: xorshift never leaves an all-zero state.</summary>
    public const uint ZeroSeed = 0x9E3779B9u;

    private uint state;

    public RandomStream(uint seed) => state = seed == 0 ? ZeroSeed : seed;

    /// <summary>The next raw 32-bit draw.</summary>
    public uint NextUInt()
    {
        uint x = state == 0 ? ZeroSeed : state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>A float in 0..1, one excluded.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in min..max (max excluded).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in 0..maxExclusive−1; zero when the range is empty.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextUInt() % (uint)maxExclusive);
}
