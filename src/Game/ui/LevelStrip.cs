using System.Globalization;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.UI;

/// <summary>
/// The hall's row of level dots, one per entry of the level list: won levels ticked, the next one
/// ringed, the rest waiting with their number. The dots are copies of the template child <see cref="dot"/> (an image with a
/// number text under it), spread evenly and narrowed to fit the strip's width.
/// </summary>
public class LevelStrip : Behaviour
{
    /// <summary>Centre-to-centre distance of two dots, where the width allows it.</summary>
    public float spacing = 46f;

    public SceneObject? dot;

    public Sprite? finished;

    public Sprite? next;

    public Sprite? ahead;

    private readonly List<SceneObject> _dots = new();

    /// <summary>The dots shown, in level order.</summary>
    public IReadOnlyList<SceneObject> Dots => _dots;

    /// <summary>Shows <paramref name="count"/> levels, <paramref name="current"/> the next to play.</summary>
    public void Show(int count, int current, Func<int, bool> isFinished)
    {
        ArgumentNullException.ThrowIfNull(isFinished);
        if (dot is null)
        {
            return;
        }

        dot.SetActive(false);
        while (_dots.Count < count && Instantiate(dot, Transform) is { } copy)
        {
            copy.Name = "Level" + (_dots.Count + 1).ToString(CultureInfo.InvariantCulture);
            _dots.Add(copy);
        }

        var width = SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        var step = count > 1 && width > 0f ? MathF.Min(spacing, width / count) : spacing;
        for (var i = 0; i < _dots.Count; i++)
        {
            var d = _dots[i];
            d.SetActive(i < count);
            if (i >= count)
            {
                continue;
            }

            if (d.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((count - 1) * 0.5f)) * step, 0f);
            }

            var done = i != current && isFinished(i);
            if (d.GetComponent<Image>() is { } image && (i == current ? next : done ? finished : ahead) is { } sprite)
            {
                image.Sprite = sprite;
            }

            // A won level shows its tick; the others their number.
            if (d.GetComponentInChildren<Text>() is { } number)
            {
                number.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
                number.Enabled = !done;
            }
        }
    }
}
