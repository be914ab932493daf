namespace Engine;

/// <summary>A node of the world: a transform plus components, with a name, tag, layer and active flag.</summary>
public sealed partial class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = [];
    private string _tag = "Untagged";
    private int _layer;

    public GameObject() : this("New Game Object")
    {
    }

    public GameObject(string name) : this(name, [])
    {
    }

    /// <summary>Creates a root object in the scene new objects go to (the active scene at run time).</summary>
    public GameObject(string name, params Type[] components)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        OwnerScene = SceneManager.CreationTarget;
        OwnerScene.AddRoot(this);
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    public Transform Transform { get; private set; }

    internal SceneData OwnerScene { get; set; }

    /// <summary>The scene this object lives in.</summary>
    public Scene Scene => new(OwnerScene);

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active here and in every ancestor.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Active in the hierarchy of a running scene, so its components' hooks run.</summary>
    internal bool IsLive => OwnerScene.IsLive && !Lifecycle.Suspended && ActiveInHierarchy && !IsGone;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0..31; other values are refused with an error line.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Debug.LogError("A game object can only be in one layer. The layer needs to be in the range [0...31]");
                return;
            }

            _layer = value;
        }
    }

    /// <summary>Sets the active flag; hooks of the subtree run when its active-in-hierarchy state flips.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsGone)
        {
            return;
        }

        var parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        ActiveSelf = value;
        if (!parentActive || !OwnerScene.IsLive || Lifecycle.Suspended)
        {
            return;
        }

        if (value)
        {
            Lifecycle.Activate(this);
        }
        else
        {
            Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Swaps the plain transform for a specialised one (a UI rectangle), keeping placement and hierarchy.</summary>
    private Transform ReplaceTransform(Type transformType)
    {
        var replacement = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        replacement.Attach(this);
        Transform.HandOver(replacement);
        ComponentList[ComponentList.IndexOf(Transform)] = replacement;
        Transform = replacement;
        return replacement;
    }
}
