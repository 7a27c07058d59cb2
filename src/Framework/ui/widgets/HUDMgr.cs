using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Cameras;

namespace MirnBasic.UI;

/// <summary>
/// Keeps objects glued, on screen, to moving targets seen through another camera (a label over a
/// character): each follower sits where its target appears, at the distance from its own camera it had
/// when added.
/// </summary>
public class HUDMgr : CompSingletion<HUDMgr>
{
    public class Item
    {
        public string key = string.Empty;
        public Camera? targetCamera;
        public Transform? target;
        public Camera? followCamera;
        public Transform? follow;
        public float followZ;
    }

    private readonly Dictionary<string, Item> itemDic = new();

    public int Count => itemDic.Count;

    public bool Contains(string key) => key is not null && itemDic.ContainsKey(key);

    /// <summary>Adds a follower; a key already present is left unchanged.</summary>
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

    public void Remove(string key)
    {
        if (key is not null)
        {
            itemDic.Remove(key);
        }
    }

    public void SetTarget(string key, Transform? target)
    {
        if (key is not null && itemDic.TryGetValue(key, out var item))
        {
            item.target = target;
        }
    }

    public void Clear() => itemDic.Clear();

    // After the frame's updates, so that followers see where their targets went this frame.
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
