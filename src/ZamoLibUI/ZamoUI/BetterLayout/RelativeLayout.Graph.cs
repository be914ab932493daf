/*
 * Orders a relative layout's children so that each follows the siblings it refers to. The caller
 * clears the graph, adds the views once, then asks for a sorted array per axis; each sort rebuilds
 * the links from that axis's rules and uses them up. Nodes come from a static pool shared by all
 * graphs and go back to it on Clear.
 */
namespace ZamoUI.BetterLayout;

public partial class RelativeLayout
{
    /// <summary>The children and their anchor links along one axis, sorted so anchors come first.</summary>
    public sealed class DependencyGraph
    {
        private readonly List<Node> _nodes = [];
        private readonly Stack<Node> _roots = new();
        private readonly Dictionary<View, Node> _byView = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Nodes must be released before the list is emptied, or they would be lost to the pool.
        /// </summary>
        public void Clear()
        {
            for (var i = 0; i < _nodes.Count; i++)
            {
                _nodes[i].Release();
            }

            _nodes.Clear();
            _roots.Clear();
            _byView.Clear();
        }

        public void Add(View view) => _nodes.Add(Node.Acquire(view));

        /// <summary>
        /// Links each node to its anchors under the given rule slots and returns the nodes without
        /// any. The returned stack is the graph's own and is overwritten by the next call.
        /// </summary>
        public Stack<Node> FindRoots(int[] rulesFilter)
        {
            ArgumentNullException.ThrowIfNull(rulesFilter);
            _byView.Clear();
            for (var i = 0; i < _nodes.Count; i++)
            {
                var node = _nodes[i];
                // Links left by the other axis's sort must go first, or they would hold nodes back
                // here.
                node.DependentBy.Clear();
                node.DependentOn.Clear();
                _byView[node.View!] = node;
            }

            for (var i = 0; i < _nodes.Count; i++)
            {
                var node = _nodes[i];
                if (node.View!.LayoutParameter is not RelativeLayoutParameter p)
                {
                    continue;
                }

                var rules = p.RuleSlots;
                for (var r = 0; r < rulesFilter.Length; r++)
                {
                    // An anchor that was not added to the graph creates no link, so it cannot
                    // block the sort.
                    if (rules[rulesFilter[r]] is { } anchor && _byView.TryGetValue(anchor, out var anchorNode))
                    {
                        node.DependentOn.Add(anchorNode);
                        anchorNode.DependentBy.Add(node);
                    }
                }
            }

            _roots.Clear();
            for (var i = 0; i < _nodes.Count; i++)
            {
                if (_nodes[i].DependentOn.Count == 0)
                {
                    _roots.Push(_nodes[i]);
                }
            }

            return _roots;
        }

        /// <summary>Writes the views into <paramref name="sorted"/>, each after every anchor it depends on.</summary>
        public void GetSortedViews(View?[] sorted, int[] rulesFilter)
        {
            ArgumentNullException.ThrowIfNull(sorted);
            var roots = FindRoots(rulesFilter);
            var index = 0;
            while (roots.Count > 0)
            {
                var node = roots.Pop();
                sorted[index++] = node.View;
                for (var i = 0; i < node.DependentBy.Count; i++)
                {
                    var dependent = node.DependentBy[i];
                    // Removes one entry per link. A node naming the same anchor in two rules is
                    // listed twice on both sides, so it reaches 0 on the second removal and is
                    // pushed once.
                    dependent.DependentOn.Remove(node);
                    if (dependent.DependentOn.Count == 0)
                    {
                        roots.Push(dependent);
                    }
                }
            }

            // Nodes in a circle never lose their last link and are never pushed, so the array
            // stays short. The array must therefore be as long as the number of nodes.
            if (index < sorted.Length)
            {
                throw new ArgumentException("Circular dependencies cannot exists in RelativeLayout");
            }
        }
    }

    /// <summary>One child in the graph; pooled so re-sorting allocates nothing once warm.</summary>
    public sealed class Node
    {
        public const int PoolLimit = 100;

        private static readonly Queue<Node> Pool = new(PoolLimit);

        public View? View { get; private set; }

        public List<Node> DependentBy { get; } = [];

        public List<Node> DependentOn { get; } = [];

        public static Node Acquire(View view)
        {
            var node = Pool.Count > 0 ? Pool.Dequeue() : new Node();
            node.View = view;
            return node;
        }

        /// <summary>
        /// Drops the view and the links so a pooled node keeps nothing alive. Call it once per
        /// Acquire; beyond the limit the node is left to the garbage collector.
        /// </summary>
        public void Release()
        {
            View = null;
            DependentBy.Clear();
            DependentOn.Clear();
            if (Pool.Count < PoolLimit)
            {
                Pool.Enqueue(this);
            }
        }
    }
}
