/*
 * Runs a small arena as an endless series of rounds. Start sets up the camera, light and status
 * frame and gives them to a Director, which does the rest. The Director publishes its player,
 * level root and status through the static GameplayContext hooks, so code without a reference to
 * it can ask for them. Build makes a level and dispatches the start event a second later. A
 * SwitchStatus call comes back through Ended, which scores the round, destroys the level and calls
 * Build again. Between those two, steering, camera and status line run once per frame.
 */
using System.Globalization;
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Gui;
using Tavo.Engine.Input;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.UI;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Demos;

/// <summary>
/// The figure with its balloon in a small arena with wandering robots, a boss, a moving block, a spinner
/// and open edges to fall from. Steer with WASD, the arrow keys or a drag; stand still to inflate. A won
/// or lost round starts again two seconds later.
/// </summary>
public sealed class GameplayDemo : IDemo
{
    public string Name => "gameplay";

    public string Description => "the figure, robots and hazards; WASD, arrows or drag to steer, stand still to inflate";

    public void Start(GameSession session)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<GradientBackdrop>();
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(55f, 35f, 0f);
        light.AddComponent<Light>().Intensity = 0.8f;
        var status = DemoKit.Frame(DemoKit.Canvas(), "Gameplay", "Steer with WASD, arrows or a drag; stand still to inflate");
        var director = new SceneObject("GameplayDemo").AddComponent<Director>();
        director.Camera = camera;
        director.Status = status;
    }

    /// <summary>Stands in for the status flow: starts each round, steers the figure and rebuilds after the end.</summary>
    internal sealed class Director : Behaviour
    {
        /// <summary>
        /// Drag distance, in units of MousePosition, that counts as full tilt: a drag of 45 gives a
        /// stick of length 0.5, and 90 or more gives 1.
        /// </summary>
        private const float DragRadius = 90f;

        private GameStatus _status;
        private SceneObject? _level;
        private PlayerCtrl? _player;
        private Vector2 _pressAt;
        /// <summary>
        /// Whether the stick was held in the last handled frame; Update compares it with the new
        /// value to find press and release.
        /// </summary>
        private bool _steering;
        private int _won;
        private int _lost;
        private string _line = "get ready";

        public Camera? Camera;

        public Text? Status;

        private int _shownTenths = -1;
        /// <summary>
        /// A sum of rounds cannot be -1, so the first OnGUI call that has a Status writes the line.
        /// </summary>
        private int _shownRounds = -1;
        private string _shownLine = "";

        public int Won => _won;

        public int Lost => _lost;

        public PlayerCtrl? Player => _player;

        protected override void Start()
        {
            // Reset comes first so hooks left by an earlier scene are gone, and the hooks are set
            // before Build so they are in place when the level's objects are created. The lambdas
            // read the fields when called, so they follow each rebuild without being set again.
            GameplayContext.Reset();
            GameplayContext.GetGameStatus = () => _status;
            GameplayContext.SwitchStatus = (s, _) => Ended(s);
            // Gives null once the level has been destroyed, so callers do not parent new objects
            // to a dead root.
            GameplayContext.GetLevelRoot = () => _level is { IsAlive: true } l ? l.Transform : null;
            GameplayContext.GetPlayer = () => _player;
            GameplayContext.CreateSceneObjectPath = GameplayRigs.Effect;
            Build();
        }

        protected override void OnDestroy()
        {
            GameplayContext.Reset();
        }

        protected override void Update()
        {
            // No player exists before the first Build, and after a round it may already be
            // destroyed; steering is skipped until a live one is back.
            if (_player is not { IsAlive: true } player)
            {
                return;
            }

            var held = Stick(out var stick);
            // The state is switched only on the frame where the stick changes between held and
            // free. Move below runs on every held frame.
            if (held && !_steering)
            {
                player.SwitchPlayerState(PlayerState.Move, 0);
            }
            else if (!held && _steering)
            {
                player.SwitchPlayerState(PlayerState.Stand, 0);
            }

            _steering = held;
            if (held)
            {
                // The stick's Y becomes world Z, as the arena lies in the XZ plane.
                player.Move(new Vector3(stick.X, 0f, stick.Y));
            }
        }

        protected override void LateUpdate()
        {
            if (Camera is { IsAlive: true } cam && _player is { IsAlive: true } p)
            {
                // Done in LateUpdate so the camera follows where the figure ended up after this
                // frame's updates. The offset is fixed in world space, so the view does not turn
                // with the figure.
                var focus = p.Transform.Position;
                cam.Transform.Position = focus + new Vector3(0f, 13f, -10f);
                cam.Transform.LookAt(focus + new Vector3(0f, 1f, 0f));
            }
        }

        protected override void OnGUI()
        {
            // The status line changes only with its figures: no string is made on a steady frame.
            var size = _player is { IsAlive: true } p ? p.balloonSize : 1f;
            // Compared in whole tenths because one decimal is shown: a size of 2.34 becomes 23 and
            // prints as 2.3, so growth below that step causes no rewrite.
            var tenths = (int)MathF.Round(size * 10f);
            // The sum is enough to notice a new result, since a round's end raises just one of the
            // two counters. Comparing _line by reference works because it is only ever given
            // string literals.
            if (Status == null || (tenths == _shownTenths && _won + _lost == _shownRounds && ReferenceEquals(_line, _shownLine)))
            {
                return;
            }

            _shownTenths = tenths;
            _shownRounds = _won + _lost;
            _shownLine = _line;
            Status.Content = string.Format(CultureInfo.InvariantCulture, "Balloon {0:0.0} / 10 · won {1} · lost {2} · {3}", tenths / 10f, _won, _lost, _line);
        }

        /// <summary>Whether the stick is held, and its offset (length at most 1).</summary>
        private bool Stick(out Vector2 offset)
        {
            // Keys win over the pointer; the mouse is read only when no direction key is giving a
            // direction.
            offset = KeyboardSteering.Direction;
            if (offset != Vector2.Zero)
            {
                return true;
            }

            if (GameInput.GetMouseButtonDown(0))
            {
                // The press point becomes the stick's centre for the whole drag, wherever on the
                // screen it is.
                _pressAt = GameInput.MousePosition;
            }

            if (!GameInput.GetMouseButton(0))
            {
                return false;
            }

            // A finger resting where it pressed still holds the stick, as the floating joystick does.
            offset = MathX.ClampMagnitude((GameInput.MousePosition - _pressAt) / DragRadius, 1f);
            return true;
        }

        /// <summary>
        /// Makes a whole round from nothing: level, player, enemies, hazards and the state that
        /// goes with them. Everything hangs under the Level object, so destroying that one object
        /// clears the round.
        /// </summary>
        private void Build()
        {
            _level = new SceneObject("Level");
            var root = _level.Transform;
            GameplayRigs.Ground(Vector3.Zero, new Vector2(22f, 22f), 0f, root);
            // Lies below the ground and reaches far beyond its 22 by 22 area, so a fall over any
            // edge ends up in it.
            GameplayRigs.FallZone(new Vector3(0f, -4f, 0f), new Vector3(80f, 2f, 80f), root);
            _player = GameplayRigs.Player(new Vector3(0f, 0f, -6f), root);
            GameplayRigs.Robot(new Vector3(-6f, 0f, 4f), parent: root);
            GameplayRigs.Robot(new Vector3(6f, 0f, 5f), parent: root);
            GameplayRigs.Robot(new Vector3(0f, 0f, 9f), boss: true, parent: root);
            GameplayRigs.MovingBlock(new Vector3(-4f, 0.6f, -1f), new Vector3(2f, 1.2f, 1f), Vector3.Zero, new Vector3(8f, 0f, 0f), 2f, root);
            var spinner = new SceneObject("Spinner");
            // Parented before the local values are set, so position and scale are relative to the
            // level.
            spinner.Transform.SetParent(root, false);
            spinner.Transform.LocalPosition = new Vector3(7f, 0.4f, -6f);
            spinner.Transform.LocalScale = new Vector3(3f, 0.2f, 0.5f);
            spinner.AddComponent<MeshFilter>().Primitive = PrimitiveType.Box;
            spinner.AddComponent<MeshRenderer>().SharedMaterial = new Material("Spinner", new Color(0.6f, 0.85f, 1f, 1f));
            spinner.AddComponent<Rotate>();
            // Cleared so that a stick still held from the last round counts as a new press and
            // puts the new player into Move.
            _steering = false;
            _status = GameStatus.Play;
            _line = "get ready";
            // The status is already Play during this second; the start event is what follows it.
            CompBehavierEx.Wait(this, 1f, () =>
            {
                _line = "go!";
                EventDispatch.Dispatch(EventConst.GameStart, 0);
            });
        }

        /// <summary>
        /// Receives each status switch and stores it for GetGameStatus, but only OverLoading closes
        /// the round.
        /// </summary>
        private void Ended(GameStatus status)
        {
            _status = status;
            if (status != GameStatus.OverLoading)
            {
                return;
            }

            // The result is read now, while the player still exists. A missing or destroyed player
            // fails the pattern and counts as a loss.
            var won = _player is { IsAlive: true, m_State: PlayerState.Win };
            _line = won ? "YOU WIN!" : "YOU LOSE";
            if (won)
            {
                _won++;
            }
            else
            {
                _lost++;
            }

            CompBehavierEx.Wait(this, 2f, () =>
            {
                // The old level goes first because Build overwrites _level, and the reference to
                // it would be lost.
                Destroy(_level);
                Build();
            });
        }
    }
}
