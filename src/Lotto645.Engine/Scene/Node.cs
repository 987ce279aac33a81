using System.Numerics;

namespace Lotto645.Engine.Scene;

/// <summary>
/// One object of the scene: a name, a place in the tree, a layout rectangle, optional widget parts and
/// behaviours. Hiding a node hides its subtree and stops the timed steps of the behaviours in it.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private Image? _image;
    private Label? _label;
    private Button? _button;
    private InputField? _input;
    private ScrollView? _scroll;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        Rect = new RectTransform(this);
        parent?.AddChild(this);
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public RectTransform Rect { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>The running game, once the node's root has been added to it.</summary>
    public Game? Game => Root._game;
    internal Game? _game;
    /// <summary>The canvas rectangle a root node lays out in, in canvas units.</summary>
    internal RectF RootRect { get; set; } = new(0, 0, 1080, 1920);

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public CanvasScaler? Canvas { get; set; }

    public Image? Image { get => _image; set => _image = value; }
    public Label? Label { get => _label; set => _label = value; }
    public Button? Button { get => _button; set { _button = value; if (value != null) value.Owner = this; } }
    public InputField? Input { get => _input; set { _input = value; if (value != null) value.Owner = this; } }
    public ScrollView? Scroll { get => _scroll; set { _scroll = value; if (value != null) value.Owner = this; } }
    /// <summary>A physics object drawn by this node (ball, shape, force field, trigger).</summary>
    public Physics.PhysicsObject? Physics { get; internal set; }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive && !ActiveInHierarchy) Game?.OnSubtreeDeactivated(this);
    }

    public void AddChild(Node child)
    {
        if (child == this || IsAncestorOf(child, this)) throw new InvalidOperationException("A node cannot contain itself.");
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        Game?.OnSubtreeAttached(child);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Node != null) throw new InvalidOperationException("The behaviour belongs to a node already.");
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        Game?.OnBehaviourAttached(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class => _behaviours.OfType<T>().FirstOrDefault();

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n._children.FirstOrDefault(c => c.Name == part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>Every node of the subtree, depth first, this node first.</summary>
    public IEnumerable<Node> DescendantsAndSelf()
    {
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n._children.Count - 1; i >= 0; i--) stack.Push(n._children[i]);
        }
    }

    /// <summary>Removes the node and its subtree from the scene at once; its behaviours are told and their steps stop.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var game = Game;
        var all = DescendantsAndSelf().ToList();
        Parent?._children.Remove(this);
        Parent = null;
        foreach (var n in all)
        {
            n.IsDestroyed = true;
            n._game = null;
        }
        game?.OnSubtreeDestroyed(all);
    }

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n != null; n = n.Parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    /// <summary>Whether <paramref name="ancestor"/> holds this node, at any depth.</summary>
    public bool IsDescendantOf(Node ancestor) => IsAncestorOf(ancestor, this);

    private static bool IsAncestorOf(Node maybeAncestor, Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == maybeAncestor) return true;
        return false;
    }

    // Small conveniences for scene code.
    public Node At(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }
    public Node Sized(float w, float h) { Rect.SizeDelta = new Vector2(w, h); return this; }

    public override string ToString() => Path;
}
