using Tavo.Engine;

namespace Tavo.Editor;

/// <summary>
/// One field of a piece the properties panel shows: its valid range and step, how it is read from the
/// piece, and either how it is set in place or (null) that the piece is rebuilt by its factory with it.
/// </summary>
public sealed record PieceProperty(string Name, float Min, float Max, float Step, Func<SceneObject, float> Get, Action<SceneObject, float>? SetInPlace = null)
{
    /// <summary>A value brought into the range and onto the step grid.</summary>
    public float Clamp(float value)
    {
        if (!float.IsFinite(value))
        {
            return Min;
        }

        var stepped = Step > 0f ? Min + (MathF.Round((value - Min) / Step) * Step) : value;
        return MathF.Round(Math.Clamp(stepped, Min, Max), 3);
    }
}
