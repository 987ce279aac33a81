/*
 * Holds the records that CInfinityScroll.ListStart shows, in one shared model that Instance finds
 * again or makes anew when its node is destroyed or another Game asks.
 */
using Lotto645.Engine;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>The records of the recycling list; made on first use on the scene's "Manager" object.</summary>
public sealed class CScrollListModel : Behaviour
{
    public const string ManagerName = "Manager";

    public static CScrollListModel? instance;

    public List<DataVO> MusicList = new();
    public DataVO dataVO = new();

    public static CScrollListModel Instance(Game tGame)
    {
        if (instance is { Node.IsDestroyed: false } alive && alive.Node.Game == tGame) return alive;
        var manager = tGame.Roots.SelectMany(r => r.DescendantsAndSelf()).FirstOrDefault(n => n.Name == ManagerName)
            ?? tGame.AddRoot(new Node(ManagerName));
        instance = manager.AddBehaviour(new CScrollListModel());
        return instance;
    }

    public override void OnDestroy()
    {
        // A newer model may already be registered; the end of an older one must not clear it.
        if (instance == this) instance = null;
    }
}
