using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// Cells on a diagonal line; scrolling moves the content so that a chosen cell comes to the content's
/// origin, then tells the subclass which cell was reached. Missing cells are skipped; without content a
/// scroll logs a warning and does nothing.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens derive from the list widgets unqualified
public abstract class ScrollRandomList : Behaviour
{
    /// <summary>The scrolling axis.</summary>
    public enum AxisType
    {
        /// <summary>Horizontal: the content's anchored x moves.</summary>
        H = 0,

        /// <summary>Vertical: the content's anchored y moves.</summary>
        V = 1,
    }

    /// <summary>The scrolling axis.</summary>
    public AxisType type;

    /// <summary>Duration of a scroll, in seconds.</summary>
    public float time = 0.3f;

    /// <summary>The size given to every cell, in canvas units.</summary>
    public Vector2 CellSize = new(100f, 100f);

    /// <summary>The step between neighbouring cells on each axis.</summary>
    public Vector2 Spaceing = new(100f, 50f);

    /// <summary>The moving content.</summary>
    public RectTransform? content;

    /// <summary>The cells, in order; cell i sits at (-i * <see cref="Spaceing"/>.x, i * <see cref="Spaceing"/>.y).</summary>
    public RectTransform?[]? Datas;

    /// <summary>Lays the cells out through <see cref="Init"/>.</summary>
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

    /// <summary>
    /// Moves the content in <see cref="time"/> s so that cell <paramref name="index"/> ends at its origin, then calls
    /// <see cref="SelectdToIndex"/>. A new scroll kills one still running (tween id: the list's instance id).
    /// </summary>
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
