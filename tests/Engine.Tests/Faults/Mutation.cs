namespace Tavo.Engine.Tests.Faults;

/// <summary>
/// Damage applied to a valid file: each edit picks a place and replaces, inserts, removes or cuts there.
/// Edits are plain tuples so the property runner can generate and shrink them.
/// </summary>
public static class Mutation
{
    /// <summary>Largest input a property feeds in, so no case can take long.</summary>
    public const int MaxBytes = 64 * 1024;

    public static byte[] Apply(byte[] valid, (int Where, byte Value, byte Kind)[]? edits)
    {
        var bytes = new List<byte>(valid);
        foreach (var (where, value, kind) in edits ?? Array.Empty<(int, byte, byte)>())
        {
            var at = bytes.Count == 0 ? 0 : (int)((uint)where % (uint)bytes.Count);
            switch (kind % 5)
            {
                case 0:
                case 1:
                    if (bytes.Count > 0)
                    {
                        bytes[at] = value;
                    }
                    else
                    {
                        bytes.Add(value);
                    }

                    break;
                case 2:
                    if (bytes.Count < MaxBytes)
                    {
                        bytes.Insert(at, value);
                    }

                    break;
                case 3:
                    if (bytes.Count > 0)
                    {
                        bytes.RemoveAt(at);
                    }

                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>Random bytes, capped in size.</summary>
    public static byte[] Bound(byte[]? bytes) => bytes is null ? Array.Empty<byte>() : bytes.Length <= MaxBytes ? bytes : bytes[..MaxBytes];
}
