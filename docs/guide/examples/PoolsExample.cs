/*
 * Takes two bullets from a pool limited to one idle object, returns both and logs what was kept,
 * destroyed and made.
 */
using MirnBasic.Common;

namespace Tavo.Guide.Examples;

/// <summary>Bullets are made once and reused; beyond the limit they are destroyed.</summary>
public static class PoolsExample
{
    public sealed class Bullet
    {
        public int Serial { get; init; }
    }

    public static List<string> Run()
    {
        var log = new List<string>();
        var made = 0;
        var pool = new ObjectPool<Bullet>(
            give => give(new Bullet { Serial = ++made }),
            b => log.Add($"destroyed {b.Serial}"));
        pool.SetMaxLimit(1);

        var a = pool.Get()!;
        var b = pool.Get()!;
        pool.Add(a);
        pool.Add(b);
        pool.Add(null);
        log.Add($"idle {pool.Count}");
        log.Add($"reused {pool.Get()!.Serial}");
        // Read after the last Get, so a bullet created there instead of reused would raise the
        // count above 2.
        log.Add($"made {made}");
        return log;
    }
}
