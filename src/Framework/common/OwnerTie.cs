using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// A hidden part of an owner's object that disposes what was tied to it when the object is destroyed, so a
/// plain service object its owner forgot to dispose still lets go of what it holds.
/// </summary>
internal sealed class OwnerTie : Behaviour
{
    private readonly List<IDisposable> _tied = new(1);

    /// <summary>Ties <paramref name="item"/> to <paramref name="owner"/>'s object; false (nothing tied) when the owner is gone.</summary>
    public static bool Tie(Behaviour owner, IDisposable item)
    {
        if (owner is null || !owner || owner.SceneObject is not { IsAlive: true } obj)
        {
            return false;
        }

        var tie = obj.GetComponent<OwnerTie>() ?? obj.AddComponent<OwnerTie>();
        if (!tie._tied.Contains(item))
        {
            tie._tied.Add(item);
        }

        return true;
    }

    /// <summary>Forgets <paramref name="item"/> (it was disposed by hand).</summary>
    public static void Untie(Behaviour? owner, IDisposable item)
    {
        if (owner is not null && owner.SceneObject is { IsAlive: true } obj && obj.GetComponent<OwnerTie>() is { } tie)
        {
            tie._tied.Remove(item);
        }
    }

    protected override void OnDestroy()
    {
        var tied = _tied.ToArray();
        _tied.Clear();
        foreach (var item in tied)
        {
            try
            {
                item.Dispose();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
