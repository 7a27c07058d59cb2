using System.Numerics;
using Tavo.Engine;

namespace TavoGame;

/// <summary>The hall: the game's name, the stored gold and the play button.</summary>
public static class HallScreen
{
    /// <summary>Where the play button sits, in screen points (origin bottom left, y up) of the 540 x 960 frame.</summary>
    public static readonly Vector2 PlayPoint = new(270, 300);

    /// <summary>Builds the hall for <paramref name="flow"/>.</summary>
    public static SceneObject Build(GameFlow flow)
    {
        var canvas = Ui.Canvas("Hall");
        Ui.Panel(canvas, "Card", new Vector2(0, 40), new Vector2(440, 600), GameFlow.Palette.Card);
        Ui.Label(canvas, "Title", new Vector2(0, 250), "TavoGame", 60, GameFlow.Palette.Ink);
        Ui.Label(canvas, "Gold", new Vector2(0, 120), $"Gold: {flow.Gold.Value}", 44, GameFlow.Palette.Gold);
        Ui.Label(canvas, "Hint", new Vector2(0, 30), "Drag to steer onto the gold pad", 30, GameFlow.Palette.Ink);
        var play = Ui.Button(canvas, "Play", PlayPoint - (Ui.Reference / 2), "Play", flow.StartLevel);
        TweenManager.PlayBreatheAnim(play.Transform, 1.05f, 0.97f, 0.7f, isLoop: true);
        return canvas;
    }
}
