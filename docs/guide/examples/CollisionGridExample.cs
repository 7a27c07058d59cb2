using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;

namespace Tavo.Guide.Examples;

/// <summary>Coins touched by the player report enter and exit; a coin across a region border is never tested.</summary>
public static class CollisionGridExample
{
    private sealed class Touches : Behaviour, IComColliderEnter, IComColliderExit
    {
        public List<string> Log { get; } = new();

        public void OnColliderEnter(ComCollider other) => Log.Add("enter " + other.SceneObject.Name);

        public void OnColliderExit(ComCollider other) => Log.Add("exit " + other.SceneObject.Name);
    }

    // The camera sees 1000 x 1000 world units, one per pixel of a 1000 x 1000 screen.
    public static List<string> Run(Func<string, SceneObject> create, Action<int> frames)
    {
        var camera = create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var view = camera.AddComponent<Camera>();
        (view.Orthographic, view.OrthographicSize) = (true, 500f);
        var grid = create("Grid").AddComponent<ComColliderSystem>();
        grid.RanksCounts = new Vector2Int(4, 4);
        grid.SetRegion();

        ComCollider Circle(string name, float x, float y)
        {
            var o = create(name);
            o.Transform.Position = new Vector3(x, y, 10f);
            var c = o.AddComponent<ComCollider>();
            (c.radius, c.isTrigger) = (20f, true);
            return c;
        }

        // Regions are 250 units wide: the player and the coin share one, the far coin overlaps from the next.
        var player = Circle("Player", -260f, -400f);
        var touches = player.SceneObject.AddComponent<Touches>();
        var coin = Circle("Coin", -290f, -400f);
        Circle("Far coin", -235f, -400f);
        frames(3);
        coin.Transform.Position = new Vector3(-350f, -400f, 10f);
        frames(3);
        return touches.Log;
    }
}
