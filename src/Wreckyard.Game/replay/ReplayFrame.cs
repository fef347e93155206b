using Wreckyard.Engine;

namespace Wreckyard.Game;

/// <summary>
/// One fixed step of every recorded body, quantised as it is stored: positions in steps of
/// <see cref="ReplayFrame.PositionStep"/> metres, rotations as three 10-bit components of the unit
/// quaternion (the largest one left out), wheels in bytes, health as a share of full in ten-thousandths.
/// </summary>
public sealed class ReplayFrame
{
    public const float PositionStep = 0.002f;
    public const int MaxWheels = 6;
    /// <summary>Steering, in half degrees.</summary>
    public const float SteerStep = 0.5f;
    /// <summary>Suspension travel in millimetres, kept to sixteen levels (the top four bits of the byte).</summary>
    public const float LengthStep = 0.001f;
    /// <summary>Wheel spin, a full turn in 256 steps.</summary>
    public const float SpinStep = 360f / 256f;

    public struct Body
    {
        public int x, y, z;
        public uint rotation;
        public sbyte steer;
        /// <summary>Bit 7: the body's object is shown; bits 0-6: its effect objects (smoke, shield, wreck...) are shown.</summary>
        public byte flags;
        public short health;
    }

    public const byte ShownFlag = 0x80;

    public readonly Body[] bodies;
    /// <summary>Per body, <see cref="MaxWheels"/> pairs of spin and suspension bytes.</summary>
    public readonly byte[] wheels;

    public ReplayFrame(int capacity)
    {
        bodies = new Body[capacity];
        wheels = new byte[capacity * MaxWheels * 2];
    }

    public int Capacity => bodies.Length;

    public void CopyTo(ReplayFrame other, int count)
    {
        Array.Copy(bodies, other.bodies, count);
        Array.Copy(wheels, other.wheels, count * MaxWheels * 2);
    }

    // ---- quantising ----

    public static int Quantise(float metres) => (int)MathF.Round(Math.Clamp(metres / PositionStep, -8388607f, 8388607f));
    public static float Position(int q) => q * PositionStep;

    public void SetPose(int body, Vector3 position, Quaternion rotation)
    {
        ref var b = ref bodies[body];
        b.x = Quantise(position.x);
        b.y = Quantise(position.y);
        b.z = Quantise(position.z);
        b.rotation = PackRotation(rotation);
    }

    public Vector3 PositionOf(int body)
    {
        ref var b = ref bodies[body];
        return new Vector3(Position(b.x), Position(b.y), Position(b.z));
    }

    public Quaternion RotationOf(int body) => UnpackRotation(bodies[body].rotation);

    public void SetWheel(int body, int wheel, float spinDegrees, float length)
    {
        int at = (body * MaxWheels + wheel) * 2;
        float spin = spinDegrees % 360f;
        if (spin < 0f) spin += 360f;
        wheels[at] = (byte)((int)MathF.Round(spin / SpinStep) & 0xff);
        wheels[at + 1] = (byte)((Math.Clamp((int)MathF.Round(length / LengthStep), 0, 255) & 0xf0) | 8);
    }

    public float SpinOf(int body, int wheel) => wheels[(body * MaxWheels + wheel) * 2] * SpinStep;
    public float LengthOf(int body, int wheel) => wheels[(body * MaxWheels + wheel) * 2 + 1] * LengthStep;

    public static sbyte QuantiseSteer(float degrees) => (sbyte)Math.Clamp((int)MathF.Round(degrees / SteerStep), -127, 127);
    public static short QuantiseHealth(float share) => (short)Math.Clamp((int)MathF.Round(share * 10000f), -32767, 32767);
    public float HealthOf(int body) => bodies[body].health / 10000f;

    private const float ComponentRange = 0.70710678f;

    /// <summary>Smallest three: the index of the largest component in two bits, the other three in ten bits each.</summary>
    public static uint PackRotation(Quaternion q)
    {
        float len = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        if (len < 1e-6f) return PackRotation(Quaternion.identity);
        Span<float> c = stackalloc float[4] { q.x / len, q.y / len, q.z / len, q.w / len };
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = c[i] * sign / ComponentRange;
            uint bits = (uint)Math.Clamp((int)MathF.Round((v * 0.5f + 0.5f) * 1023f), 0, 1023);
            packed |= bits << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = (((packed >> shift) & 1023u) / 1023f * 2f - 1f) * ComponentRange;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }
}
