using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

namespace Tavo.Demos;

/// <summary>Screens and widgets: a breathing button, the floating joystick and a pop pulse on every click.</summary>
public sealed class UIDemo : IDemo
{
    public string Name => "ui";

    public string Description => "UI widgets: tap the button (pop pulse), drag anywhere else for the floating joystick";

    public void Start(GameSession session)
    {
        _ = new SceneObject("Main Camera");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var stickObj = Child(canvas, "Stick", Vector2.Zero, Vector2.Zero, stretch: true);
        var ring = Child(stickObj, "Ring", Vector2.Zero, new Vector2(200, 200));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Color = new Color(1f, 1f, 1f, 0.35f);
        ringImage.RaycastTarget = false;
        var fore = Child(ring, "Fore", Vector2.Zero, new Vector2(24, 90));
        fore.AddComponent<Image>().RaycastTarget = false;
        var knob = Child(ring, "Knob", Vector2.Zero, new Vector2(70, 70));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = new Color(1f, 0.6f, 0.2f, 1f);
        knobImage.RaycastTarget = false;

        var button = Child(canvas, "Button", new Vector2(0, -330), new Vector2(260, 110));
        button.AddComponent<Image>().Color = new Color(0.35f, 0.75f, 1f, 1f);
        var label = Child(button, "Label", Vector2.Zero, new Vector2(240, 90));
        var text = label.AddComponent<Text>();
        text.Content = "Tap me";
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var b = button.AddComponent<Button>();
        TweenManager.PlayBreatheAnim(button.Transform, 1.06f, 0.96f, 0.6f, isLoop: true);

        var panel = new SceneObject("Readout").AddComponent<Readout>();
        b.OnClick.AddListener(() =>
        {
            panel.Clicks++;
            Tweens.Kill(button.Transform.InstanceId);
            TweenManager.PlayTipTextAnimTwo(label.Transform, null);
            TweenManager.PlayBreatheAnim(button.Transform, 1.06f, 0.96f, 0.6f, isLoop: true);
        });

        using (session.Runtime.HoldLifecycle())
        {
            var stick = stickObj.AddComponent<JoyStick>();
            stick.m_background = ring.Transform;
            stick.m_foreground = fore.Transform;
            stick.m_arrow = knob.Transform;
            stick.m_radius = 100f;
            stick.onEnter = () => panel.Held = true;
            stick.onLeave = () =>
            {
                panel.Held = false;
                panel.Stick = Vector2.Zero;
            };
            stick.onMove = v => panel.Stick = v;
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 at, Vector2 size, bool stretch = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
        }

        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    /// <summary>What the widgets report, written with the debug GUI.</summary>
    private sealed class Readout : Behaviour
    {
        private readonly GuiStyle _title = new() { FontSize = 22, TextColor = Color.Yellow };

        public int Clicks { get; set; }

        public bool Held { get; set; }

        public Vector2 Stick { get; set; }

        protected override void OnGUI()
        {
            DebugOverlay.BeginVertical(12f, 12f, 516f);
            DebugOverlay.LayoutLabel("UI widgets demo", _title);
            DebugOverlay.LayoutLabel($"Button clicks: {Clicks}");
            DebugOverlay.LayoutLabel(Held ? FormattableString.Invariant($"Stick: ({Stick.X:0.00}, {Stick.Y:0.00})") : "Stick: released");
            DebugOverlay.EndVertical();
        }
    }
}
