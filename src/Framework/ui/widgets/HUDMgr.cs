using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Cameras;

namespace MirnBasic.UI;

/// <summary>
/// Keeps objects glued, on screen, to moving targets seen through another camera (a label over a
/// character): each follower sits where its target appears, at the distance from its own camera it had
/// when added. Reached through <see cref="CompSingletion{T}.Instance"/>, made on first use.
/// </summary>
public class HUDMgr : CompSingletion<HUDMgr>
{
    /// <summary>One follower and the target it tracks.</summary>
    public class Item
    {
        /// <summary>The key the item was added under.</summary>
        public string key = string.Empty;

        /// <summary>The camera that sees the target.</summary>
        public Camera? targetCamera;

        /// <summary>The moving target.</summary>
        public Transform? target;

        /// <summary>The camera through which the follower is placed.</summary>
        public Camera? followCamera;

        /// <summary>The object kept over the target.</summary>
        public Transform? follow;

        /// <summary>The follower's screen depth through <see cref="followCamera"/>, taken once when added.</summary>
        public float followZ;
    }

    private readonly Dictionary<string, Item> itemDic = new();

    /// <summary>Number of followers held.</summary>
    public int Count => itemDic.Count;

    /// <summary>Whether an item is held under <paramref name="key"/>; false for null.</summary>
    public bool Contains(string key) => key is not null && itemDic.ContainsKey(key);

    /// <summary>
    /// Adds follower <paramref name="ft"/>, placed through <paramref name="fc"/>, over target <paramref name="tt"/>
    /// seen by <paramref name="tc"/>; a key already present is left unchanged, a null key is ignored.
    /// </summary>
    public void Add(string key, Camera? tc, Transform? tt, Camera? fc, Transform? ft)
    {
        if (key is null || itemDic.ContainsKey(key))
        {
            return;
        }

        var item = new Item { key = key, targetCamera = tc, target = tt, followCamera = fc, follow = ft };
        if (fc && ft)
        {
            item.followZ = fc!.WorldToScreenPoint(ft!.Position).Z;
        }

        itemDic.Add(key, item);
    }

    /// <summary>Removes the item under <paramref name="key"/> when present.</summary>
    public void Remove(string key)
    {
        if (key is not null)
        {
            itemDic.Remove(key);
        }
    }

    /// <summary>Replaces the target of the item under <paramref name="key"/> when present.</summary>
    public void SetTarget(string key, Transform? target)
    {
        if (key is not null && itemDic.TryGetValue(key, out var item))
        {
            item.target = target;
        }
    }

    /// <summary>Removes all items.</summary>
    public void Clear() => itemDic.Clear();

    /// <summary>
    /// Moves each follower to where its target appears on screen, after the frame's updates so that it sees
    /// where its target went this frame. Items with a missing or destroyed reference are skipped, not removed.
    /// </summary>
    protected override void LateUpdate()
    {
        foreach (var item in itemDic.Values)
        {
            // Items with a missing or destroyed reference are skipped, not removed.
            if (!item.targetCamera || !item.target || !item.followCamera || !item.follow)
            {
                continue;
            }

            var p = item.targetCamera!.WorldToScreenPoint(item.target!.Position);
            item.follow!.Position = item.followCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, item.followZ));
        }
    }
}
