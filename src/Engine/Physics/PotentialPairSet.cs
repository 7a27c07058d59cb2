using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Tavo.Engine.Physics;

/// <summary>
/// The library keeps the broad phase's potential pairs in an open-addressed table that starts at 16,384 slots,
/// and every step's narrow phase walks every slot, empty or not: in a level of fifty bodies and a hundred pairs
/// that walk was most of the step. A new world's table, still empty, is swapped for a small one; the library
/// grows it back on its own (to its usual size) once the pairs fill half of it. The pairs and what is done
/// with them are the same either way: the walk's order already differs from process to process (the table
/// hashes with the process's own seed), and the solver's deterministic mode orders the contacts itself.
/// The library's table is not public, so this is done by reflection and skipped, leaving the library's
/// table as it is, when the table is not what it expects.
/// </summary>
internal static class PotentialPairSet
{
    /// <summary>
    /// A power of two, as the table's hashing needs: room for 512 pairs before it grows (a shipped level and the hall
    /// behind it, static pairs left out, have under fifty).
    /// </summary>
    public const int SmallSlots = 1024;

    private const string SetTypeName = "Jitter2.Collision.PairHashSet, Jitter2";

    /// <summary>Swaps the empty table of a new tree for one of <see cref="SmallSlots"/> slots; false when it was left as it is.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The members are named here, so the trimmer keeps them.")]
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = "The type is named here, so the trimmer keeps it.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "An array of a value type the library already uses.")]
    public static bool Shrink(DynamicTree tree)
    {
        try
        {
            var setType = Type.GetType(SetTypeName, throwOnError: false);
            var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            var slotsField = setType?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
            var countProperty = setType?.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance);
            if (setField == null || slotsField == null || countProperty == null || setField.FieldType != setType)
            {
                return false;
            }

            var set = setField.GetValue(tree);
            if (set == null || slotsField.GetValue(set) is not Array slots || slots.Rank != 1 || slots.Length <= SmallSlots ||
                countProperty.GetValue(set) is not int count || count != 0 || slots.GetType().GetElementType() is not { IsValueType: true } pair)
            {
                return false;
            }

            slotsField.SetValue(set, Array.CreateInstance(pair, SmallSlots));
            return true;
        }
        catch (Exception ex) when (ex is MemberAccessException or TargetException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
