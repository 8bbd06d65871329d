namespace PowderRun.Engine.Input;

/// <summary>Which part of the tree the game's input reaches: the front dialog when one is shown, else all of it.</summary>
public sealed class InputFocus
{
    private readonly GameHost _host;
    private readonly List<Dialog> _shown = [];
    private readonly List<int> _pathA = [];
    private readonly List<int> _pathB = [];

    internal InputFocus(GameHost host) => _host = host;

    /// <summary>The element of the front dialog (drawn last of those shown), or null when none is shown.</summary>
    public Element? Front
    {
        get
        {
            Dialog? front = null;
            foreach (var dialog in _shown)
            {
                if (front is null || DrawsAfter(dialog.Element, front.Element))
                    front = dialog;
            }
            return front?.Element;
        }
    }

    /// <summary>True when no dialog is shown or the element is inside the front one.</summary>
    public bool Reaches(Element element)
    {
        if (_shown.Count == 0)
            return true;
        var front = Front;
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == front)
                return true;
        }
        return false;
    }

    internal void Add(Dialog dialog) => _shown.Add(dialog);

    internal void Remove(Dialog dialog) => _shown.Remove(dialog);

    // Draw order is the roots' order, then depth first with later children on top.
    private bool DrawsAfter(Element a, Element b)
    {
        PathOf(a, _pathA);
        PathOf(b, _pathB);
        for (int i = 0; i < Math.Min(_pathA.Count, _pathB.Count); i++)
        {
            if (_pathA[i] != _pathB[i])
                return _pathA[i] > _pathB[i];
        }
        // one inside the other: the inner one is drawn after its container
        return _pathA.Count > _pathB.Count;
    }

    private void PathOf(Element e, List<int> path)
    {
        path.Clear();
        var top = e;
        for (; top.Parent is { } parent; top = parent)
            path.Add(top.GetSiblingIndex());
        // a root not drawn (a screen still loading) counts as behind every drawn one
        int root = -1;
        var roots = _host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == top)
                root = i;
        }
        path.Add(root);
        path.Reverse();
    }
}
