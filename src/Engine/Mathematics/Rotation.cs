using System.Numerics;

namespace Tavo.Engine.Mathematics;

/// <summary>
/// Quaternion helpers for the engine's space: left-handed, y up, z forward, Euler angles in degrees
/// applied z, then x, then y; yaw turns clockwise seen from above.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m02 = 2f * ((x * z) + (w * y));
        var m22 = 1f - (2f * ((x * x) + (y * y)));
        var m10 = 2f * ((x * y) + (w * z));
        var m11 = 1f - (2f * ((x * x) + (z * z)));
        var m12 = 2f * ((y * z) - (w * x));
        var pitch = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(m12) < 0.99999f)
        {
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            var m00 = 1f - (2f * ((y * y) + (z * z)));
            var m20 = 2f * ((x * z) - (w * y));
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }

        return new Vector3(
            MathX.Angle360(pitch * MathX.Rad2Deg),
            MathX.Angle360(yaw * MathX.Rad2Deg),
            MathX.Angle360(roll * MathX.Rad2Deg));
    }

    /// <summary>
    /// Rotation whose forward is <paramref name="forward"/>; a zero forward returns <paramref name="current"/>
    /// (never NaN). A forward parallel to <paramref name="up"/> picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion current)
    {
        if (forward.LengthSquared() < 1e-10f)
        {
            return current;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any perpendicular right will do.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY, Quaternion.Identity);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => LookRotation(forward, up, Quaternion.Identity);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = MathX.SafeNormalize(from);
        var t = MathX.SafeNormalize(to);
        if (f == Vector3.Zero || t == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
