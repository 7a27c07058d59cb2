/*
 * Runs one scene through a list of named changes and compares the draw list the UI system
 * maintained with one rebuilt from nothing. Each run builds the same small hierarchy, lets it
 * settle, takes a snapshot, applies its change and ticks again. The maintained list is then
 * captured before RebuildOrder replaces it. The result must equal the rebuilt order and also
 * differ from the first snapshot, so a change without effect cannot pass unnoticed.
 */
using System.Numerics;
using Tavo.Engine.UI;

namespace Tavo.Engine.Tests.UI;

/// <summary>The drawing order kept from frame to frame matches a full rebuild after every kind of change it depends on.</summary>
public sealed class DrawOrderTests : UITestBase
{
    /// <summary>
    /// Each name must have a matching case in the switch; a name without one changes nothing and
    /// fails the final inequality check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "reparent", "sibling", "disable graphic", "enable graphic", "deactivate parent", "sorting order",
        "override sorting", "add graphic", "destroy graphic", "disable caster", "add canvas",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_s_order(string change)
    {
        var a = Add<Image>(Rect("a", null, Vector2.Zero, new Vector2(10, 10)));
        var b = Add<Image>(Rect("b", null, Vector2.Zero, new Vector2(10, 10)));
        var panel = Rect("panel", null, Vector2.Zero, new Vector2(50, 50)).SceneObject;
        var c = Add<Image>(Rect("c", panel, Vector2.Zero, new Vector2(10, 10)));
        var layer = Create("layer", CanvasObject);
        var layerCanvas = layer.AddComponent<Canvas>();
        var caster = layer.AddComponent<GraphicRaycaster>();
        Add<Image>(Rect("d", layer, Vector2.Zero, new Vector2(10, 10)));
        // Only the enabling case starts with this graphic off, so that turning it on is a real
        // change.
        b.Enabled = change != "enable graphic";
        Tick(2);
        var before = Snapshot();

        switch (change)
        {
            case "reparent":
                a.Transform.SetParent(panel.Transform);
                break;
            case "sibling":
                b.Transform.SetAsFirstSibling();
                break;
            case "disable graphic":
                a.Enabled = false;
                break;
            case "enable graphic":
                b.Enabled = true;
                break;
            case "deactivate parent":
                panel.SetActive(false);
                break;
            case "sorting order":
                // The order number has an effect only while the canvas overrides sorting, so that
                // is switched on and settled first. The baseline is taken again to leave the
                // number as the sole difference.
                layerCanvas.OverrideSorting = true;
                Tick(1);
                before = Snapshot();
                layerCanvas.SortingOrder = -5;
                break;
            case "override sorting":
                // The reverse of the case above: the number is already stored, and only the switch
                // that makes it count is flipped.
                layerCanvas.SortingOrder = -5;
                Tick(1);
                before = Snapshot();
                layerCanvas.OverrideSorting = true;
                break;
            case "add graphic":
                Add<Image>(Rect("e", panel, Vector2.Zero, new Vector2(10, 10)));
                break;
            case "destroy graphic":
                EngineObject.Destroy(c.SceneObject);
                break;
            case "disable caster":
                layerCanvas.OverrideSorting = true;
                Tick(1);
                before = Snapshot();
                // The caster governs who takes hits, so this change is looked for in the event
                // canvas and hittable values of the snapshot.
                caster.Enabled = false;
                break;
            case "add canvas":
                var top = Create("top", CanvasObject);
                top.AddComponent<Canvas>().OverrideSorting = true;
                top.GetComponent<Canvas>()!.SortingOrder = -1;
                Add<Image>(Rect("f", top, Vector2.Zero, new Vector2(10, 10)));
                break;
        }

        // A destroy lands at the end of its frame: the frame after it draws without.
        Tick(2);
        // Must come before the rebuild, which would overwrite the state being tested. The snapshot
        // copies the values into its own list, so the rebuild cannot alter it afterwards.
        var kept = Snapshot();
        UISystem.Current!.RebuildOrder();
        var rebuilt = Snapshot();
        Assert.Equal(rebuilt, kept);
        Assert.NotEqual(before, kept);
    }

    /// <summary>Each graphic of the order with what the order gave it: depth, sorting order and the canvas that takes its hits.</summary>
    private static List<(Graphic Graphic, int Depth, int Order, Canvas? Events, bool Hittable)> Snapshot() =>
        UISystem.Current!.DrawList.Select(g => (g, g.Depth, g.SortingOrder, g.EventCanvas, g.Hittable)).ToList();
}
