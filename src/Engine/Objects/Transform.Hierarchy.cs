/*
 * Keeps the parent and child links of transforms and the operations that change or walk them. A
 * link is stored twice, as Parent on the child and as an entry in the parent's ChildList, while a
 * transform without a parent is represented by its game object in the scene's Roots; code that
 * moves a transform must update both sides. SetParent does the main work: it validates, captures
 * world values, relinks, rebuilds local values, marks the transform changed and only then runs
 * activation. DetachChildren goes through it, and HandOver swaps one transform for another in
 * place.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

public partial class Transform : IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order, which searches and enumeration follow.
    /// </summary>
    internal readonly List<Transform> ChildList = [];

    public Transform? Parent { get; private set; }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// A hash of the direct children, their order and which are switched on: components that keep it can tell once
    /// a frame whether children were added, removed, reordered or switched on or off.
    /// </summary>
    public int ChildrenSignature()
    {
        // HashCode is seeded per process, so compare signatures only within one run and don't save
        // them.
        var hash = new HashCode();
        for (var i = 0; i < ChildList.Count; i++)
        {
            var child = ChildList[i];
            hash.Add(child.GetInstanceID());
            hash.Add(child.GameObject.ActiveSelf);
        }

        return hash.ToHashCode();
    }

    /// <summary>Position among its parent's children, or among its scene's root objects.</summary>
    public int GetSiblingIndex() =>
        Parent is null ? GameObject.OwnerScene.Roots.IndexOf(GameObject) : Parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            var roots = GameObject.OwnerScene.Roots;
            // Removing first makes the clamp use the shortened count. With roots A, B, C, moving A
            // to 2 leaves B, C, clamps 2 to 0..2 and gives B, C, A; int.MaxValue therefore lands
            // last and a negative index first.
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }

        var siblings = Parent.ChildList;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        // A reorder moves nothing, but this still changes the parent's Version and dirties its
        // clean children.
        Parent.MarkChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so a transform counts as a child of itself; SetParent relies
        // on that to refuse self-parenting.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, parent))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With worldPositionStays the world placement
    /// is kept; without it the local values are kept. Activation hooks run when the active state changes.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // A cycle would make the upward loops in Root and IsChildOf run forever. These checks come
        // before any change, so a refused call leaves the hierarchy as it was.
        if (parent is not null && parent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make '{parent.Name}' the parent of its ancestor '{Name}'");
            return;
        }

        if (parent is not null && parent.GameObject.IsGone)
        {
            Debug.LogError($"Cannot parent '{Name}' to destroyed '{parent.Name}'");
            return;
        }

        var go = GameObject;
        // Read before relinking, since the new parent can change whether the object is live.
        var wasLive = go.IsLive;
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            // World values depend on the old parent, so they must be taken while it is still
            // linked.
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        if (Parent is null)
        {
            go.OwnerScene.Roots.Remove(go);
        }
        else
        {
            Parent.ChildList.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            go.OwnerScene.AddRoot(go);
        }
        else
        {
            parent.ChildList.Add(this);
            if (!ReferenceEquals(parent.GameObject.OwnerScene, go.OwnerScene))
            {
                // The whole subtree follows the new parent's scene, because a game object holds
                // its own OwnerScene.
                SetSceneRecursive(go, parent.GameObject.OwnerScene);
            }
        }

        if (worldPositionStays)
        {
            var parentRotation = parent?.Rotation ?? Quaternion.Identity;
            // Undoes the new parent's rotation, so that parent rotation times local rotation gives
            // the old world rotation again. The fields are written directly, leaving one
            // MarkChanged below instead of one per property.
            _localRotation = QuaternionX.NormalizeSafe(Quaternion.Inverse(parentRotation) * worldRotation);
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Reverses LossyScale per axis: world scale 6 under a parent scale of 2 becomes local
            // 3.
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y),
                Div(worldScale.Z, parentScale.Z));
        }

        // Needed even when local values are kept, because the same local values under another
        // parent give another world placement.
        MarkChanged();
        var isLive = go.IsLive;
        // Runs last, so activation code sees the finished links, scene and placement. A move
        // between two live parents triggers neither call.
        if (isLive && !wasLive)
        {
            Lifecycle.Activate(go);
        }
        else if (wasLive && !isLive)
        {
            Lifecycle.Deactivate(go);
        }
    }

    /// <summary>
    /// An axis the parent has flattened to about zero can't be divided out, so the world value is
    /// kept rather than producing infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static void SetSceneRecursive(GameObject go, SceneData scene)
    {
        go.OwnerScene = scene;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].GameObject, scene);
        }
    }

    /// <summary>Moves this transform's place in the hierarchy and its local values to its replacement.</summary>
    internal void HandOver(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement.Parent = Parent;
        if (Parent is not null)
        {
            // Takes over the same slot, so sibling order is unchanged. A root needs no swap, since
            // Roots holds game objects, not transforms.
            Parent.ChildList[Parent.ChildList.IndexOf(this)] = replacement;
        }

        foreach (var child in ChildList)
        {
            child.Parent = replacement;
        }

        // Must come before the Clear, which would otherwise lose the children.
        replacement.ChildList.AddRange(ChildList);
        ChildList.Clear();
        Parent = null;
        DestroyState = DestroyStage.Gone;
        replacement.MarkChanged();
    }

    /// <summary>Detaches every child to the root of the scene, keeping world placement.</summary>
    public void DetachChildren()
    {
        while (ChildList.Count > 0)
        {
            // SetParent removes the child from ChildList, which is what ends the loop; taking the
            // last one avoids shifting the rest.
            ChildList[^1].SetParent(null, true);
        }
    }

    /// <summary>The descendant at a '/'-separated path of child names ("Body/Head"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        // For "Body/Head" the first pass reads "Body" and sets start to 5, and the second reads
        // "Head" and stops. The bound includes path.Length so that "Body/" gets a last, empty
        // segment.
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            // Empty segments stay put, so "" returns this transform and "/Body" equals "Body".
            if (segment.Length == 0)
            {
                next = current;
            }
            else if (segment.SequenceEqual(".."))
            {
                // Steps up a level; above a root this is null and the search fails.
                next = current.Parent;
            }
            else
            {
                foreach (var child in current.ChildList)
                {
                    // Case-sensitive, and the first child of that name wins without backtracking:
                    // if a second "Body" holds the "Head", the result is null.
                    if (segment.SequenceEqual(child.Name))
                    {
                        next = child;
                        break;
                    }
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>
    /// A foreach over a Transform binds to this struct; the interface versions below use the list's
    /// own enumerator, which throws if the list changes.
    /// </summary>
    public ChildEnumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => ChildList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ChildList.GetEnumerator();

    /// <summary>Allocation-free walk of the direct children.</summary>
    public struct ChildEnumerator
    {
        private readonly Transform _owner;
        private int _index;

        internal ChildEnumerator(Transform owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly Transform Current => _owner.ChildList[_index];

        /// <summary>
        /// Count is read live, so changes during the loop don't throw but can skip: with A, B, C,
        /// detaching A at index 0 moves B there, and the next step reads C.
        /// </summary>
        public bool MoveNext() => ++_index < _owner.ChildList.Count;
    }
}
