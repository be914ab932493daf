/*
 * Copies game objects, components and assets. For a game object, CloneTree first builds the whole
 * hierarchy and records each original with its counterpart in a map, then CopyFields fills the
 * components and uses that map to redirect references. The root is placed last, and only then is
 * the lifecycle resumed and the clone activated. Assets skip the tree and use a copy constructor
 * or the same field copy with an empty map. Field selection is worked out by reflection once per
 * type and cached in Plans.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Instantiation. Clones are made with their parameterless constructor (so run-time fields keep their
/// initialisers), then authored fields are copied through a per-type plan: public or [SerializeField] fields that
/// are not [NonSerialized] (for engine components in this assembly, every field not marked [NonSerialized]).
/// Values and strings are copied, [Serializable] classes, lists and arrays deep-copied, references to objects
/// inside the original's hierarchy point to their clones, references outside it are kept. No hook runs until the
/// whole clone is built.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Limits nested arrays, lists and plain classes. Plain objects are not entered in the map, so
    /// this limit is what ends a cycle: an object that refers to itself yields ten nested copies,
    /// and the field of the tenth keeps what its constructor gave it.
    /// </summary>
    private const int MaxDepth = 10;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position,
        Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsGone)
        {
            throw new ArgumentException("The object to instantiate has been destroyed", nameof(original));
        }

        switch (original)
        {
            case GameObject go:
                return (T)(object)CloneObject(go, parent, worldPositionStays, position, rotation, out _);
            // A component cannot exist alone, so its whole game object and descendants are cloned
            // and the map yields the counterpart of the one asked for.
            case Component c:
                {
                    var clone = CloneObject(c.GameObject, parent, worldPositionStays, position, rotation, out var map);
                    _ = clone;
                    return (T)map[c];
                }
            default:
                return (T)CloneAsset(original);
        }
    }

    private static GameObject CloneObject(GameObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        // Compares by identity, so a type that overrides Equals cannot make two distinct originals
        // share one clone.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();
        // The clone is created straight in its parent's scene, or in the current creation target
        // when there is no parent.
        var scene = parent?.GameObject.OwnerScene ?? SceneManager.CreationTarget;
        var previousOverride = SceneManager.CreationOverride;
        GameObject root;
        Lifecycle.Suspend();
        try
        {
            SceneManager.CreationOverride = scene;
            root = CloneTree(original, map, pairs);
            root.Name = original.Name + "(Clone)";
            // Needs the finished tree: a field on the first object may refer to a component on the
            // last child, which is in the map only once CloneTree has returned.
            foreach (var (source, clone) in pairs)
            {
                CopyFields(source, clone, map, 0);
            }

            var src = original.Transform;
            var t = root.Transform;
            // An explicit position or rotation is in world space, so the parent is set first and
            // the pose assigned after it. Whichever of the two is missing comes from the original.
            if (position.HasValue || rotation.HasValue)
            {
                if (parent is not null)
                {
                    t.SetParent(parent, false);
                }

                t.Position = position ?? src.Position;
                t.Rotation = rotation ?? src.Rotation;
            }
            else if (parent is not null)
            {
                // The clone still carries the original's local values here. To keep the world pose
                // they are replaced by world values before parenting; otherwise they are left
                // alone and become relative to the new parent.
                if (worldPositionStays)
                {
                    t.Position = src.Position;
                    t.Rotation = src.Rotation;
                    t.LocalScale = src.LossyScale;
                }

                t.SetParent(parent, worldPositionStays);
            }
            else if (src.Parent is not null)
            {
                t.Position = src.Position;
                t.Rotation = src.Rotation;
                t.LocalScale = src.LossyScale;
            }
        }
        finally
        {
            // In a finally block because an exception while cloning would otherwise leave the
            // lifecycle suspended and later objects created in the wrong scene.
            SceneManager.CreationOverride = previousOverride;
            Lifecycle.Resume();
        }

        // Must follow Resume, and runs on the root once fields and pose are final, so hooks see
        // the completed clone.
        if (root.IsLive)
        {
            Lifecycle.Activate(root);
        }

        return root;
    }

    /// <summary>
    /// Recursively creates the objects and components without their field values. It fills map for
    /// redirecting references and pairs for the later field copy; objects and components already
    /// marked destroyed are left out.
    /// </summary>
    private static GameObject CloneTree(GameObject source, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var clone = new GameObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        clone.SetActive(source.ActiveSelf);
        map[source] = clone;
        var st = source.Transform;
        // A specialised transform has to be swapped in before clone.Transform is mapped or
        // positioned, or the map would point at the replaced one. Plain transforms need no entry
        // in pairs, since their pose is copied by hand below.
        if (st.GetType() != typeof(Transform))
        {
            clone.AddComponent(st.GetType());
            pairs.Add((st, clone.Transform));
        }

        map[st] = clone.Transform;
        clone.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        clone.Transform.LocalScale = st.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var copy = clone.AddComponent(c.GetType());
            // The enabled flag lives in Behaviour, where field plans stop, so it is carried over
            // here.
            if (c is Behaviour b)
            {
                ((Behaviour)copy).Enabled = b.Enabled;
            }

            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childClone = CloneTree(child.GameObject, map, pairs);
            // Passing false keeps the child's local pose, which was copied from the original
            // child.
            childClone.Transform.SetParent(clone.Transform, false);
        }

        return clone;
    }

    private static EngineObject CloneAsset(EngineObject original)
    {
        var type = original.GetType();
        // A constructor taking exactly this type, public or not, is preferred because it lets the
        // asset decide how it is copied.
        var copyConstructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            [type]);
        EngineObject clone;
        if (copyConstructor is not null)
        {
            clone = (EngineObject)copyConstructor.Invoke([original]);
        }
        else
        {
            clone = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
            // The map is empty, so references to other engine objects stay shared with the
            // original asset.
            CopyFields(original, clone, new Dictionary<object, object>(ReferenceEqualityComparer.Instance), 0);
        }

        clone.Name = original.Name + "(Clone)";
        return clone;
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map, int depth)
    {
        foreach (var field in PlanFor(source.GetType()))
        {
            var value = field.GetValue(source);
            // When the value is not copyable the target field is left untouched and keeps what its
            // constructor assigned.
            if (TryCopyValue(field.FieldType, value, map, depth, out var copy))
            {
                field.SetValue(target, copy);
            }
        }
    }

    /// <summary>The clone's value for one authored value; false when the type is not copied at all.</summary>
    private static bool TryCopyValue(Type declared, object? value, Dictionary<object, object> map, int depth,
        out object? copy)
    {
        copy = null;
        // With no value to inspect, the declared type decides. A null list field overwrites the
        // clone's initialiser with null, while a null field of an unsupported type leaves it in
        // place.
        if (value is null)
        {
            return IsCopyable(declared);
        }

        var type = value.GetType();
        if (value is EngineObject eo)
        {
            // Only objects of the cloned hierarchy are in the map, so a reference to anything else
            // falls through to the original object.
            copy = map.TryGetValue(eo, out var mapped) ? mapped : eo;
            return true;
        }

        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
        {
            copy = value;
            return true;
        }

        if (type.IsValueType)
        {
            // Structs that may hold references are rebuilt field by field so that those references
            // are redirected too; the others are copied whole.
            copy = IsPlainValueType(type) ? value : CopyStruct(value, map, depth);
            return true;
        }

        if (depth >= MaxDepth)
        {
            return false;
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var array = (Array)value;
            var element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                // An element that cannot be copied leaves its slot at the array's default value.
                if (TryCopyValue(element, array.GetValue(i), map, depth + 1, out var item))
                {
                    result.SetValue(item, i);
                }
            }

            copy = result;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)value;
            var result = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                // Adds null for an item that cannot be copied, so that later items keep their
                // index.
                result.Add(TryCopyValue(element, item, map, depth + 1, out var itemCopy) ? itemCopy : null);
            }

            copy = result;
            return true;
        }

        if (IsPlainSerializableClass(type))
        {
            var result = CreatePlain(type);
            CopyFields(value, result, map, depth + 1);
            copy = result;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Unlike CopyFields this goes through all instance fields, private and readonly included,
    /// because no constructor has run on the new struct. A field that cannot be copied takes the
    /// original's value, so a reference there is shared.
    /// </summary>
    private static object CopyStruct(object value, Dictionary<object, object> map, int depth)
    {
        // boxed copy, then its authored fields remapped
        var copy = RuntimeHelpers.GetUninitializedObject(value.GetType());
        foreach (var field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public |
                                                         BindingFlags.NonPublic))
        {
            var v = field.GetValue(value);
            field.SetValue(copy, TryCopyValue(field.FieldType, v, map, depth + 1, out var c) ? c : v);
        }

        return copy;
    }

    /// <summary>
    /// The &amp;&amp; binds tighter than ||, so the check for reference fields applies only to the
    /// engine's own structs. A struct from a game assembly goes through CopyStruct even when it
    /// holds only numbers.
    /// </summary>
    private static bool IsPlainValueType(Type type) =>
        type.IsPrimitive || type.IsEnum || type.Namespace is "System.Numerics" or "System" ||
        type.Assembly == EngineAssembly && !HasReferenceFields(type);

    private static bool HasReferenceFields(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!f.FieldType.IsValueType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Judges a declared type where TryCopyValue would judge the value. Interfaces and object pass
    /// because a field so declared could hold a copyable value.
    /// </summary>
    private static bool IsCopyable(Type declared) =>
        declared.IsValueType || declared == typeof(string) || typeof(EngineObject).IsAssignableFrom(declared) ||
        declared.IsArray || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)) ||
        IsPlainSerializableClass(declared) || declared.IsInterface || declared == typeof(object);

    /// <summary>
    /// The attribute must be on the class itself, not on a base. System types are refused, so a
    /// Dictionary field is not copied and the clone keeps its own.
    /// </summary>
    private static bool IsPlainSerializableClass(Type type) =>
        type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) &&
        !typeof(EngineObject).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static object CreatePlain(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor the object starts zeroed and its field
            // initialisers do not run.
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    /// <summary>Authored fields of a type, most-derived first, stopping at the engine's base classes.</summary>
    internal static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, BuildPlan);

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read on its own with DeclaredOnly.
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            // Decided per level: for a game class deriving from an engine component, private
            // fields are taken from the engine level, while the game level still needs public or
            // the attribute.
            var allFields = t.Assembly == EngineAssembly && typeof(EngineObject).IsAssignableFrom(t);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral)
                {
                    continue;
                }

                var authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false) || allFields;
                if (authored)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>
    /// The plan stops here because these classes hold identity and state such as the name, destroy
    /// stage, owner and pose, which belong to the new object and are set while it is built.
    /// </summary>
    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) ||
        t == typeof(ScriptBehaviour) || t == typeof(Transform);
}
