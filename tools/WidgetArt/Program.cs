using System.Numerics;
using Tavo.WidgetArt;

// Draws the widget sprites into the game's content folder:
//   dotnet run --project tools/WidgetArt [-- <content folder>]
var content = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "content");
var dir = Path.Combine(content, "Resources", "Game", "Widgets");
Directory.CreateDirectory(dir);

Vector4 Rgb(int hex, float a = 1f) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

void Save(Art art, string name, string? settings = null)
{
    var path = Path.Combine(dir, name + ".png");
    art.Save(path);
    if (settings != null)
    {
        File.WriteAllText(path + ".json", settings + "\n");
    }

    Console.WriteLine(path);
}

// A white rounded panel, sliced: tinted by the image colour.
var panel = new Art(48, 48);
panel.Fill(p => Art.RoundRect(p, new Vector2(0, 0), new Vector2(48, 48), 14f), Rgb(0xFFFFFF));
Save(panel, "panel", """{ "border": [16, 16, 16, 16] }""");

// A framed slot of the merge board: soft rim, lighter inside.
var slot = new Art(96, 96);
slot.Fill(p => Art.RoundRect(p, new Vector2(2, 2), new Vector2(94, 94), 18f), Rgb(0xC9B8E8));
slot.Fill(p => Art.RoundRect(p, new Vector2(8, 10), new Vector2(88, 88), 14f), Rgb(0xF3EEFF));
Save(slot, "slot");

// The coin: a rimmed gold disc with a raised star and a highlight.
var coin = new Art(64, 64);
var c0 = new Vector2(32, 32);
coin.Fill(p => Art.Circle(p, c0, 30f), Rgb(0xC98A12));
coin.Fill(p => Art.Circle(p, c0 + new Vector2(0, 1), 26f), p => Vector4.Lerp(Rgb(0xFFE27A), Rgb(0xF2B632), Math.Clamp((58f - p.Y) / 52f, 0f, 1f)));
coin.Fill(p => Math.Abs(Art.Circle(p, c0 + new Vector2(0, 1), 20f)) - 1.2f, Rgb(0xD99A1C, 0.8f));
coin.Fill(p => Star(p, c0 + new Vector2(0, 1), 12f, 5.5f), Rgb(0xFFF4C2));
coin.Fill(p => Art.Capsule(p, new Vector2(18, 44), new Vector2(24, 50), 2.5f), Rgb(0xFFFFFF, 0.7f));
Save(coin, "coin");

// Digits 0-9 as rounded seven-segment figures: warm gold with a dark rim.
var segments = new (Vector2 A, Vector2 B)[]
{
    (new(11, 50), new(29, 50)), // a top
    (new(32, 32), new(32, 47)), // b upper right
    (new(32, 9), new(32, 24)),  // c lower right
    (new(11, 6), new(29, 6)),   // d bottom
    (new(8, 9), new(8, 24)),    // e lower left
    (new(8, 32), new(8, 47)),   // f upper left
    (new(11, 28), new(29, 28)), // g middle
};
var lit = new[] { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };
for (var d = 0; d < 10; d++)
{
    var art = new Art(40, 56);
    // A lone "1" sits in the middle of its cell, so that it does not leave a gap in a number.
    var shift = d == 1 ? new Vector2(-12f, 0f) : Vector2.Zero;
    var on = segments.Where((_, i) => lit[d].Contains((char)('a' + i))).Select(s => (s.A + shift, s.B + shift)).ToArray();
    float Shape(Vector2 p, float r) => on.Min(s => Art.Capsule(p, s.Item1, s.Item2, r));
    art.Fill(p => Shape(p, 5.5f), Rgb(0x6B3A12));
    art.Fill(p => Shape(p, 3.6f), p => Vector4.Lerp(Rgb(0xFFF1A8), Rgb(0xFFB020), Math.Clamp((54f - p.Y) / 50f, 0f, 1f)));
    Save(art, "digit_" + d);
}

// Merge levels 0-5: gems that grow and change colour, with one pip per level.
var levelColors = new[] { 0xFF6B6B, 0xFFA94D, 0xFFD43B, 0x69DB7C, 0x4DABF7, 0xB197FC };
for (var level = 0; level < levelColors.Length; level++)
{
    var art = new Art(96, 96);
    var r = 22f + (level * 3.5f);
    var c = new Vector2(48, 50);
    var baseColor = Rgb(levelColors[level]);
    var dark = baseColor * new Vector4(0.62f, 0.62f, 0.62f, 1f);
    art.Fill(p => Gem(p, c, r + 2.5f), dark);
    art.Fill(p => Gem(p, c, r), p => Vector4.Lerp(Vector4.Lerp(baseColor, Rgb(0xFFFFFF), 0.45f), baseColor, Math.Clamp((c.Y + r - p.Y) / (2f * r), 0f, 1f)));
    art.Fill(p => Art.Capsule(p, c + new Vector2(-r * 0.45f, r * 0.35f), c + new Vector2(-r * 0.1f, r * 0.6f), 3f), Rgb(0xFFFFFF, 0.75f));
    for (var pip = 0; pip <= level; pip++)
    {
        var x = 48f + ((pip - (level * 0.5f)) * 11f);
        art.Fill(p => Art.Circle(p, new Vector2(x, 11f), 4f), Rgb(0x5C4A8A));
    }

    Save(art, "level_" + level);
}

static float Star(Vector2 p, Vector2 c, float outer, float inner)
{
    // Distance to a five-pointed star, by the polygon's edges (negative inside).
    var pts = new Vector2[10];
    for (var i = 0; i < 10; i++)
    {
        var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
        var rr = i % 2 == 0 ? outer : inner;
        pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
    }

    return Polygon(p, pts);
}

static float Gem(Vector2 p, Vector2 c, float r)
{
    var pts = new Vector2[6];
    for (var i = 0; i < 6; i++)
    {
        var a = (MathF.PI / 6f) + (i * MathF.PI / 3f);
        pts[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
    }

    return Polygon(p, pts) - 3f;
}

static float Polygon(Vector2 p, Vector2[] v)
{
    var d = Vector2.DistanceSquared(p, v[0]);
    var s = 1f;
    for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
    {
        var e = v[j] - v[i];
        var w = p - v[i];
        var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
        d = MathF.Min(d, Vector2.Dot(b, b));
        var c1 = p.Y >= v[i].Y;
        var c2 = p.Y < v[j].Y;
        var c3 = (e.X * w.Y) > (e.Y * w.X);
        if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
        {
            s = -s;
        }
    }

    return s * MathF.Sqrt(d);
}
