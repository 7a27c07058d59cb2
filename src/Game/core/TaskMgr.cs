using Tavo.Engine;

/// <summary>The behaviour on the root of every level layout: it tells the game where the player character is.</summary>
public class TaskMgr : Behaviour
{
    public PlayerCtrl? player;

    protected override void Awake()
    {
        // Resolved at creation as well, so robots that look before the first frame already find it.
        FindPlayer();
    }

    protected override void Start()
    {
        FindPlayer();
    }

    private void FindPlayer()
    {
        if (player is null || !player.IsAlive)
        {
            player = SceneObject.GetComponentInChildren<PlayerCtrl>();
        }
    }
}
