/*
 * Keeps the recycling list's records in one shared model, which Instance finds or creates, while
 * the instance property only looks it up and may give null.
 */
using Lotto645.Engine;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>The records of the recycling list; made on first use on the scene's "Manager" object.</summary>
public sealed class CScrollListModel : Behaviour
{
    public const string ManagerName = "Manager";

    public static CScrollListModel? instance => SingleInstance.Of<CScrollListModel>();

    public List<DataVO> MusicList = new();
    public DataVO dataVO = new();

    public static CScrollListModel Instance(Game tGame)
    {
        if (tGame.Single<CScrollListModel>() is { } alive) return alive;
        // Searches whole trees, so a nested Manager node is reused before a new root is added.
        var manager = tGame.Roots.SelectMany(r => r.DescendantsAndSelf()).FirstOrDefault(n => n.Name == ManagerName)
            ?? tGame.AddRoot(new Node(ManagerName));
        var model = manager.AddBehaviour(new CScrollListModel());
        // Reached only for a new model; one found alive has already returned above.
        SingleInstance.Claim(model);
        return model;
    }
}
