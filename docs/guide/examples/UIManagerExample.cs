using MirnBasic.UI;
using Tavo.Engine.Assets;

namespace Tavo.Guide.Examples;

/// <summary>A shop window opens once, hides on close and comes back as the same object; a missing screen opens nothing.</summary>
public static class UIManagerExample
{
    public sealed class ShopWindow : UIBase
    {
        // Hidden and kept on close, so reopening it costs no load.
        public override int CloseType => 1;
    }

    public const string Shop = "Assets/Game/UI/UIShop.prefab";

    // The scene already holds the root "Canvas" with its child "Main", as the game's start scene does.
    public static List<string> Run(string contentRoot)
    {
        var file = Path.Combine(contentRoot, "Assets", "Game", "UI", "UIShop.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "name": "UIShop", "components": [ { "type": "RectTransform" }, { "type": "ShopWindow" } ] }""");

        var ui = new UIMgr(AssetLoader.Instance);
        var shop = ui.CreateUIByPath<ShopWindow>(Shop)!;
        var log = new List<string> { $"opened {shop.GUID} on {shop.Transform.Parent!.SceneObject.Name}" };
        log.Add($"again same {ui.CreateUIByPath(Shop) == shop.SceneObject} guid {shop.GUID}");
        shop.OnCloseCall = () => log.Add("closing");
        shop.Close();
        log.Add($"hidden {!shop.SceneObject.ActiveSelf} listed {ui.GetUIByPath(Shop) != null}");
        var back = ui.CreateUIByPath<ShopWindow>(Shop)!;
        log.Add($"reused {back == shop} guid {back.GUID}");
        log.Add($"missing {ui.CreateUIByPath("Assets/Game/UI/UINone.prefab") == null}");
        return log;
    }
}
