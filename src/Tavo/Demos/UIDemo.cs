/*
 * Wires a button and a floating joystick to one status line. Start builds the widgets, and their
 * callbacks only set properties on a Readout component: clicks, held or not, and stick position.
 * Readout compares these with what it last showed and rewrites the text in its own Update, so
 * several events in one frame cost one rebuild. The Sprite and Child helpers create the pictures
 * and the rectangles they sit in.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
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
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.78f, 0.88f, 0.98f, 1f);
        var canvas = DemoKit.Canvas();
        var status = DemoKit.Frame(canvas, "UI", "Tap the button; drag anywhere else to steer the stick", "Clicks 0 · stick released");

        // Where the floating stick appears: the game's own guide hand until a finger comes down.
        var guide = Child(canvas, "Guide", new Vector2(0, 40), new Vector2(150, 150));
        Sprite(guide, "guide_touch");
        DemoKit.Label(guide, "Drag anywhere", new Vector2(0, -110), new Vector2(300, 44), 26, DemoKit.Ink);

        // Fills the whole canvas so that a drag can begin anywhere. The button is created later
        // and so comes after it among the canvas's children.
        var stickObj = Child(canvas, "Stick", Vector2.Zero, Vector2.Zero, stretch: true);
        var ring = Child(stickObj, "Ring", Vector2.Zero, new Vector2(200, 200));
        Sprite(ring, "stick_ring");
        var fore = Child(ring, "Fore", Vector2.Zero, new Vector2(60, 60));
        Sprite(fore, "stick_arrow");
        var knob = Child(ring, "Knob", Vector2.Zero, new Vector2(84, 84));
        Sprite(knob, "stick_knob");

        var button = Child(canvas, "Button", new Vector2(0, -330), new Vector2(300, 110));
        // Built directly, not with the Sprite helper, because that turns ray casts off and this
        // picture has to receive the taps.
        var face = button.AddComponent<Image>();
        face.Sprite = DemoKit.Sprite("button_green");
        face.Type = ImageType.Sliced;
        var label = DemoKit.Label(button, "TAP ME", new Vector2(0, 5), new Vector2(280, 90), 40, Color.White).SceneObject;
        var b = button.AddComponent<Button>();
        TweenManager.PlayBreatheAnim(button.Transform, 1.06f, 0.96f, 0.6f, isLoop: true);

        var panel = new SceneObject("Readout").AddComponent<Readout>();
        panel.Status = status;
        b.OnClick.AddListener(() =>
        {
            panel.Clicks++;
            // Stops the running loop before a new one starts; otherwise each click would leave one
            // more breathing loop on the same transform. The pop plays on the label, so it does
            // not compete with the button's own animation.
            Tweens.Kill(button.Transform.InstanceId);
            TweenManager.PlayTipTextAnimTwo(label.Transform, null);
            TweenManager.PlayBreatheAnim(button.Transform, 1.06f, 0.96f, 0.6f, isLoop: true);
        });

        // Holds back the joystick's lifecycle calls until the block ends, so they find its parts
        // and callbacks already set.
        using (session.Runtime.HoldLifecycle())
        {
            var stick = stickObj.AddComponent<JoyStick>();
            stick.m_background = ring.Transform;
            stick.m_foreground = fore.Transform;
            stick.m_arrow = knob.Transform;
            // Half the ring's width of 200.
            stick.m_radius = 100f;
            stick.onEnter = () =>
            {
                panel.Held = true;
                guide.SetActive(false);
            };
            stick.onLeave = () =>
            {
                guide.SetActive(true);
                panel.Held = false;
                // The stick reads zero again after release, so the next hold does not begin by
                // showing the old position.
                panel.Stick = Vector2.Zero;
            };
            stick.onMove = v => panel.Stick = v;
        }
    }

    private static void Sprite(SceneObject o, string name)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = DemoKit.Sprite(name);
        // Pictures let touches through to whatever lies beneath, such as the stick area.
        image.RaycastTarget = false;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 at, Vector2 size, bool stretch = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // With the anchors on the parent's opposite corners, the size is added to the parent's
        // own: a size of zero fills it exactly.
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
        }

        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return o;
    }

    /// <summary>What the widgets report, on the status line; rebuilt only when a figure changes.</summary>
    private sealed class Readout : Behaviour
    {
        private int _shownClicks = -1;
        private bool _shownHeld;
        /// <summary>
        /// NaN equals nothing, itself included, and a click count is never -1, so the first Update
        /// with a status text always writes it.
        /// </summary>
        private Vector2 _shownStick = new(float.NaN);

        public Text? Status { get; set; }

        public int Clicks { get; set; }

        public bool Held { get; set; }

        public Vector2 Stick { get; set; }

        protected override void Update()
        {
            // Returning before the shown values are stored means that changes made while Status is
            // null still appear once it is set.
            if (Status == null || (Clicks == _shownClicks && Held == _shownHeld && Stick == _shownStick))
            {
                return;
            }

            _shownClicks = Clicks;
            _shownHeld = Held;
            _shownStick = Stick;
            // Invariant formatting keeps the decimal point the same in every culture, for example
            // (0.50, -0.25).
            Status.Content = Held
                ? FormattableString.Invariant($"Clicks {Clicks} · stick ({Stick.X:0.00}, {Stick.Y:0.00})")
                : FormattableString.Invariant($"Clicks {Clicks} · stick released");
        }
    }
}
