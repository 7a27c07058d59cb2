using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// Cells on a diagonal line; scrolling moves the content so that a chosen cell comes to the content's
/// origin, then tells the subclass which cell was reached.
/// </summary>
public abstract class ScrollRandomList : Behaviour
{
    public enum AxisType
    {
        H = 0,
        V = 1,
    }

    public AxisType type;

    /// <summary>Duration of a scroll, in seconds.</summary>
    public float time = 0.3f;

    public Vector2 CellSize = new(100f, 100f);

    /// <summary>The step between neighbouring cells on each axis.</summary>
    public Vector2 Spaceing = new(100f, 50f);

    public RectTransform? content;

    public RectTransform?[]? Datas;

    protected override void Start() => Init();

    /// <summary>Gives every cell its size and its place on the diagonal.</summary>
    public virtual void Init()
    {
        if (Datas is null)
        {
            return;
        }

        for (var i = 0; i < Datas.Length; i++)
        {
            var cell = Datas[i];
            if (cell is null || !cell)
            {
                continue;
            }

            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = new Vector2(-i * Spaceing.X, i * Spaceing.Y);
        }
    }

    /// <summary>A scroll has reached cell <paramref name="index"/>.</summary>
    public abstract void SelectdToIndex(int index);

    /// <summary>Moves the content so that cell <paramref name="index"/> ends at its origin.</summary>
    public void ScrollToIndex(int index)
    {
        if (content is null || !content)
        {
            EngineLog.LogWarning($"ScrollRandomList '{SceneObject.Name}': no content to scroll.");
            return;
        }

        // A new scroll replaces one still running; only the one that arrives reports.
        Tweens.Kill(InstanceId);
        var tween = type == AxisType.H
            ? content.TweenAnchoredX(Spaceing.X * index, time)
            : content.TweenAnchoredY(-(Spaceing.Y * index), time);
        tween.SetId(InstanceId).OnComplete(() => SelectdToIndex(index));
    }
}
