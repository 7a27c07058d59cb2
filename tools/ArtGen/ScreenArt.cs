namespace Tavo.ArtGen;

/// <summary>
/// The sprites of the screens around play (round icon buttons, the level strip, the slider) and the
/// pictures the win's particles carry (foam puffs, confetti). Saved through the caller's writer, which
/// takes a name, the canvas and a nine-slice border (0 for none).
/// </summary>
public static class ScreenArt
{
    private static readonly Rgba Ink = Rgba.Hex("FFFFFF");

    public static void Draw(Action<string, Canvas, int> save, Action<string, Canvas> saveEffect)
    {
        save("icon_pause", IconButton(PauseGlyph), 0);
        save("icon_gear", IconButton(GearGlyph), 0);
        save("icon_sound_on", IconButton((c, cx, cy) => SpeakerGlyph(c, cx, cy, true)), 0);
        save("icon_sound_off", IconButton((c, cx, cy) => SpeakerGlyph(c, cx, cy, false)), 0);
        LevelDots(save);
        Slider(save);
        saveEffect("foam", Foam());
        saveEffect("confetti", Confetti());
    }

    // A round, translucent button like the gold pill, with a white glyph on it.
    private static Canvas IconButton(Action<Canvas, float, float> glyph)
    {
        const int s = 96;
        var c = new Canvas(s, s);
        c.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) - 2f, (s / 2f) - 3f), (_, _) => Rgba.Hex("000000", 0.16f));
        c.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 4f), (_, _) => Rgba.Hex("24304F", 0.55f));
        c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 5.5f)) - 1.5f, (_, _) => new Rgba(1f, 1f, 1f, 0.35f));
        glyph(c, s / 2f, (s / 2f) + 1f);
        return c;
    }

    private static void PauseGlyph(Canvas c, float cx, float cy)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill((x, y) => Canvas.RoundRect(x, y, cx + (side * 10f), cy, 6f, 18f, 3f), (_, _) => Ink);
        }
    }

    private static void GearGlyph(Canvas c, float cx, float cy)
    {
        c.Fill((x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            var r = MathF.Sqrt((dx * dx) + (dy * dy));
            var a = MathF.Atan2(dy, dx);
            // Eight teeth: the outline swells where the cosine of eight times the angle is high.
            var teeth = Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f);
            var outer = 20f + (teeth * 4.5f);
            var ring = MathF.Max(r - outer, 8f - r);
            return ring;
        }, (_, _) => Ink);
    }

    private static void SpeakerGlyph(Canvas c, float cx, float cy, bool on)
    {
        var bx = cx - 12f;
        // The box and the cone of the speaker.
        c.Fill((x, y) => Canvas.RoundRect(x, y, bx - 6f, cy, 6f, 8f, 2f), (_, _) => Ink);
        c.Fill((x, y) => MathF.Max(MathF.Max(bx - 2f - x, x - (bx + 12f)), MathF.Abs(y - cy) - (8f + ((x - (bx - 2f)) * 1.1f))), (_, _) => Ink);
        if (on)
        {
            foreach (var radius in new[] { 10f, 19f })
            {
                c.Fill((x, y) =>
                {
                    var arc = MathF.Abs(Canvas.Circle(x, y, bx + 8f, cy, radius)) - 2.5f;
                    // Only the part of the circle right of the cone, within 50 degrees of level.
                    var side = MathF.Abs(y - cy) - ((x - (bx + 8f)) * 1.2f);
                    return MathF.Max(arc, side);
                }, (_, _) => Ink);
            }
        }
        else
        {
            var ox = bx + 22f;
            foreach (var slope in new[] { -1f, 1f })
            {
                c.Fill((x, y) =>
                {
                    var u = x - ox;
                    var v = y - cy;
                    var along = MathF.Abs((u + (slope * v)) / MathF.Sqrt(2f)) - 9f;
                    var across = MathF.Abs((u - (slope * v)) / MathF.Sqrt(2f)) - 2.5f;
                    return MathF.Max(along, across);
                }, (_, _) => Rgba.Hex("FF8FA3"));
            }
        }
    }

    // The hall's strip of levels: a finished one, the next one, and one still ahead.
    private static void LevelDots(Action<string, Canvas, int> save)
    {
        const int s = 64;
        var done = new Canvas(s, s);
        done.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) - 2f, (s / 2f) - 3f), (_, _) => Rgba.Hex("000000", 0.18f));
        done.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 4f), (_, y) => Rgba.Lerp(Rgba.Hex("3FB95A"), Rgba.Hex("8EE37A"), y / s));
        done.Fill((x, y) =>
        {
            // A tick: a short stroke down to the left, a long one up to the right.
            var shortLeg = Segment(x, y, 19f, 33f, 28f, 23f);
            var longLeg = Segment(x, y, 28f, 23f, 45f, 42f);
            return MathF.Min(shortLeg, longLeg) - 3.5f;
        }, (_, _) => Ink);
        save("level_done", done, 0);

        var next = new Canvas(s, s);
        next.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) - 2f, (s / 2f) - 3f), (_, _) => Rgba.Hex("000000", 0.18f));
        next.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 4f), (_, y) => Rgba.Lerp(Rgba.Hex("FF8A3D"), Rgba.Hex("FFC46B"), y / s));
        next.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 7f)) - 2f, (_, _) => new Rgba(1f, 1f, 1f, 0.9f));
        save("level_next", next, 0);

        var ahead = new Canvas(s, s);
        ahead.Fill((x, y) => Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 4f), (_, _) => Rgba.Hex("24304F", 0.45f));
        ahead.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, s / 2f, (s / 2f) + 1f, (s / 2f) - 5f)) - 1.5f, (_, _) => new Rgba(1f, 1f, 1f, 0.4f));
        save("level_ahead", ahead, 0);
    }

    private static void Slider(Action<string, Canvas, int> save)
    {
        // Track and fill at the size the screens show them: a filled image crops, it does not slice.
        const int w = 220, h = 28, r = 14;
        var track = new Canvas(w, h);
        track.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h / 2f, (w / 2f) - 1f, (h / 2f) - 1f, r), (_, _) => Rgba.Hex("2B2F4A", 0.35f));
        save("slider_track", track, 0);
        var fill = new Canvas(w, h);
        fill.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h / 2f, (w / 2f) - 4f, (h / 2f) - 4f, r - 3), (_, y) => Rgba.Lerp(Rgba.Hex("3FB95A"), Rgba.Hex("8EE37A"), y / h));
        fill.Fill((x, y) => Canvas.RoundRect(x, y, w / 2f, h - 9f, (w / 2f) - 12f, 2f, 2f), (_, _) => new Rgba(1f, 1f, 1f, 0.4f));
        save("slider_fill", fill, 0);
        const int k = 64;
        var knob = new Canvas(k, k);
        knob.Fill((x, y) => Canvas.Circle(x, y, k / 2f, (k / 2f) - 3f, (k / 2f) - 4f), (_, _) => Rgba.Hex("000000", 0.22f));
        knob.Fill((x, y) => Canvas.Circle(x, y, k / 2f, (k / 2f) + 1f, (k / 2f) - 6f), (_, y) => Rgba.Lerp(Rgba.Hex("D9E6FF"), Rgba.Hex("FFFFFF"), y / k));
        knob.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, k / 2f, (k / 2f) + 1f, (k / 2f) - 6f)) - 1.5f, (_, _) => Rgba.Hex("3FB95A"));
        save("slider_knob", knob, 0);
    }

    /// <summary>
    /// A puff of cola foam: a soft-edged, lumpy blob, caramel shading to cream towards its upper left, with
    /// two bright bubble highlights. The particles tint it from cola brown to caramel and fade it out.
    /// </summary>
    private static Canvas Foam()
    {
        const int s = 64;
        var c = new Canvas(s, s);
        // Three overlapping blobs make an uneven puff rather than a disc.
        static float Body(float x, float y) => MathF.Min(
            Canvas.Circle(x, y, 31f, 29f, 20f),
            MathF.Min(Canvas.Circle(x, y, 40f, 37f, 14f), Canvas.Circle(x, y, 23f, 38f, 13f)));
        c.Fill((x, y) => Body(x, y) - 6f, (x, y) =>
        {
            var inside = -Body(x, y);
            // The edge fades out over a few pixels: puffs melt into each other instead of outlining.
            var alpha = Math.Clamp((inside + 6f) / 9f, 0f, 1f);
            var light = Math.Clamp(((y - x) + 40f) / 70f, 0f, 1f);
            return Rgba.Lerp(Rgba.Hex("C9864A"), Rgba.Hex("F7E6C8"), light) with { A = alpha * 0.95f };
        });
        foreach (var (bx, by, br) in new[] { (24f, 42f, 4.5f), (36f, 46f, 2.5f) })
        {
            c.Fill((x, y) => Canvas.Circle(x, y, bx, by, br), (x, y) => new Rgba(1f, 1f, 1f, 0.5f + (0.45f * Math.Clamp((y - by + br) / (2f * br), 0f, 1f))));
        }

        return c;
    }

    /// <summary>A slip of paper on a square (particles are square), white so that each particle's colour shows.</summary>
    private static Canvas Confetti()
    {
        const int s = 32;
        var c = new Canvas(s, s);
        c.Fill((x, y) => Canvas.RoundRect(x, y, s / 2f, s / 2f, 14f, 8f, 2.5f), (_, _) => Ink);
        c.Fill((x, y) => MathF.Max(Canvas.RoundRect(x, y, s / 2f, s / 2f, 14f, 8f, 2.5f), (s / 2f) - y), (_, _) => new Rgba(0.82f, 0.82f, 0.86f, 0.45f));
        return c;
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax;
        var aby = by - ay;
        var t = Math.Clamp((((px - ax) * abx) + ((py - ay) * aby)) / ((abx * abx) + (aby * aby)), 0f, 1f);
        var dx = px - (ax + (abx * t));
        var dy = py - (ay + (aby * t));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
