using System.Numerics;
using Tavo.Engine;

namespace TavoGame;

/// <summary>The win screen: the gold paid, the total, and the way back to the hall.</summary>
public static class WinScreen
{
    /// <summary>Where the hall button sits, in screen points of the 540 x 960 frame.</summary>
    public static readonly Vector2 HallPoint = new(270, 300);

    /// <summary>Builds the win screen for <paramref name="flow"/>.</summary>
    public static SceneObject Build(GameFlow flow)
    {
        var canvas = Ui.Canvas("Win");
        Ui.Panel(canvas, "Card", new Vector2(0, 40), new Vector2(440, 600), GameFlow.Palette.Card);
        Ui.Label(canvas, "Title", new Vector2(0, 250), "You win!", 64, GameFlow.Palette.Ink);
        Ui.Label(canvas, "Paid", new Vector2(0, 130), $"+{GameFlow.GoldPerWin} gold", 44, GameFlow.Palette.Gold);
        Ui.Label(canvas, "Total", new Vector2(0, 50), $"Gold: {flow.Gold.Value}", 36, GameFlow.Palette.Ink);
        Ui.Button(canvas, "Hall", HallPoint - (Ui.Reference / 2), "Hall", flow.ShowHall);
        return canvas;
    }
}
