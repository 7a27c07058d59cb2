using System.Numerics;

/// <summary>
/// One screen rectangle of the collision grid and the colliders whose screen centre lies in it.
/// Lower bounds are inclusive, upper bounds exclusive, so a point on a shared border belongs to one region.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the collision grid has none of its own; callers name its types unqualified
public class ComRegion
{
    /// <summary>The region's position in the system's region array.</summary>
    public int index;

    /// <summary>Lower (x) and upper (y) bound of the region in screen y, pixels.</summary>
    public Vector2 UpAndDown;

    /// <summary>Lower (x) and upper (y) bound of the region in screen x, pixels.</summary>
    public Vector2 LeftAndRight;

    /// <summary>The colliders whose screen centre lies in the region, by identity; empty at first.</summary>
    public List<ComCollider> colliderPools = new();

    /// <summary>An empty region with zero bounds, covering nothing; the serializer fills it from a scene.</summary>
    public ComRegion()
    {
    }

    /// <summary>A region covering x in [<paramref name="leftAndRight"/>.X, .Y) and y in [<paramref name="upAndDown"/>.X, .Y), in screen pixels.</summary>
    public ComRegion(Vector2 leftAndRight, Vector2 upAndDown)
    {
        LeftAndRight = leftAndRight;
        UpAndDown = upAndDown;
    }

    /// <summary>Whether a screen point lies inside this region.</summary>
    public bool Contains(Vector2 screen) =>
        screen.X >= LeftAndRight.X && screen.X < LeftAndRight.Y && screen.Y >= UpAndDown.X && screen.Y < UpAndDown.Y;

    /// <summary>Adds the collider when its centre is inside, removes it when it is not.</summary>
    public void isEnterThisRgion(ComCollider comCollider)
    {
        if (Contains(comCollider.ColiderCenterPos))
        {
            AddColliderToPools(comCollider);
        }
        else
        {
            RemoveColliderFromPools(comCollider);
        }
    }

    /// <summary>Adds <paramref name="obj"/> to the pool unless it is already there.</summary>
    public void AddColliderToPools(ComCollider obj)
    {
        // A region read from a template may come without its list.
        colliderPools ??= new List<ComCollider>();
        if (IndexOf(obj) < 0)
        {
            colliderPools.Add(obj);
        }
    }

    /// <summary>Removes <paramref name="obj"/> from the pool when it is there.</summary>
    public void RemoveColliderFromPools(ComCollider obj)
    {
        if (colliderPools is null)
        {
            return;
        }

        var i = IndexOf(obj);
        if (i >= 0)
        {
            colliderPools.RemoveAt(i);
        }
    }

    /// <summary>The pool pass, for callers that drive regions themselves.</summary>
    public void Update() => CheckThisPoolCollision();

    /// <summary>Tests every pair of live colliders in the pool; destroyed ones are dropped when met.</summary>
    public void CheckThisPoolCollision()
    {
        var pool = colliderPools;
        if (pool is null)
        {
            return;
        }

        // Lengths are re-read at every step: handlers may destroy colliders and the walks drop them.
        for (var a = 0; a < pool.Count; a++)
        {
            var ca = pool[a];
            if (!ca)
            {
                pool.RemoveAt(a);
                a--;
                continue;
            }

            for (var b = 0; b < pool.Count; b++)
            {
                var cb = pool[b];
                if (!cb)
                {
                    pool.RemoveAt(b);
                    if (b < a)
                    {
                        a--;
                    }

                    b--;
                    continue;
                }

                if (b == a)
                {
                    continue;
                }

                if (Vector2.Distance(ca.coliderCenterPos, cb.coliderCenterPos) < ca.perspectiveRadius + cb.perspectiveRadius)
                {
                    ca.CheckOutCollider(cb);
                    cb.CheckOutCollider(ca);
                }
            }
        }
    }

    // Membership is by identity.
    private int IndexOf(ComCollider obj)
    {
        for (var i = 0; i < colliderPools.Count; i++)
        {
            if (ReferenceEquals(colliderPools[i], obj))
            {
                return i;
            }
        }

        return -1;
    }
}
