/*
 * Calls component methods by name, chosen at run time. SendMessage, BroadcastMessage and
 * SendMessageUpwards differ only in which objects they visit; they all end in Deliver, which walks
 * a copy of one object's component list and calls at most one matching handler per component.
 * Handlers come from MessageTargets, a cache shared by all objects that FindTargets fills by
 * reflection and MessageTarget.For compiles into delegates. Each step reports whether anything was
 * called, and the public methods turn a false into an error line when a receiver is required.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Keyed by the component's runtime type and the method name. An empty array is stored too, so
    /// a type without the handler is not searched again on later messages.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MessageTarget[]> MessageTargets = new();

    // component lists copied for a delivery; reused so a message per frame costs no garbage
    [ThreadStatic]
    private static Stack<List<Component>>? _deliveryLists;

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has one (with no
    /// parameter, or one that accepts <paramref name="value"/>). Inactive objects get no messages.
    /// </summary>
    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        // The active and gone checks come first and short-circuit, so an inactive object counts as
        // having no receiver and can still log the error.
        var received = ActiveInHierarchy && !IsGone && Deliver(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Debug.LogError($"SendMessage {methodName} has no receiver!", this);
        }
    }

    /// <summary>
    /// Takes the options as the second argument; without this overload they would be boxed and
    /// passed to the handler as its value.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Sends the message to this object and to every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        // Ancestors are checked once here, which is why BroadcastTo needs to look only at each
        // child's own flag.
        var received = ActiveInHierarchy && BroadcastTo(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!", this);
        }
    }

    /// <summary>Sends the message to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var received = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Tested per ancestor, not once for the start: if this object is switched off but its
            // parent is active, the object is skipped and the parent still gets the message.
            if (t.GameObject.ActiveInHierarchy)
            {
                // The compound operator always evaluates its right side, so delivery goes on after
                // a first receiver was found.
                received |= Deliver(t.GameObject, methodName, value);
            }
        }

        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver!", this);
        }
    }

    private static bool BroadcastTo(GameObject go, string methodName, object? value)
    {
        // The object's own components come before its children, depth first.
        var received = Deliver(go, methodName, value);
        var children = go.Transform.ChildList;
        // Indexes the live child list and reads Count again each round, because a handler may
        // attach or detach children and a foreach would then throw.
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                received |= BroadcastTo(children[i].GameObject, methodName, value);
            }
        }

        return received;
    }

    /// <summary>
    /// Returns true once any component had a fitting handler, even if that handler threw.
    /// </summary>
    private static bool Deliver(GameObject go, string methodName, object? value)
    {
        var received = false;
        // a receiver may add or remove components; walk a copy
        var pool = _deliveryLists ??= new Stack<List<Component>>();
        // A handler may send another message before this delivery ends. The nested call pops or
        // creates a list of its own, so the copy being walked here is not touched.
        var components = pool.Count > 0 ? pool.Pop() : new List<Component>();
        components.AddRange(go.ComponentList);
        try
        {
            foreach (var component in components)
            {
                // A handler that ran earlier in this walk may have destroyed this component, which
                // is still in the copy.
                if (component.IsGone)
                {
                    continue;
                }

                var targets = MessageTargets.GetOrAdd((component.GetType(), methodName), FindTargets);
                foreach (var target in targets)
                {
                    // A null value passes this test and goes to the first target. With the value 5
                    // and the overloads Hit(string) and Hit(), the string one is skipped and the
                    // parameterless one is called.
                    if (target.Parameter is { } parameter && value is not null && !parameter.IsInstanceOfType(value))
                    {
                        continue;
                    }

                    // Set before the call, so a handler that throws still counts as a receiver.
                    received = true;
                    try
                    {
                        target.Invoke(component, value);
                    }
                    catch (Exception e)
                    {
                        // Caught per component, so one failing handler does not keep the message
                        // from the rest.
                        Debug.LogException(e, component);
                    }

                    break;
                }
            }
        }
        finally
        {
            // Emptied before going back to the pool, so the next user starts with no entries and
            // the pool keeps no components alive.
            components.Clear();
            pool.Push(components);
        }

        return received;
    }

    private static MessageTarget[] FindTargets((Type Type, string Name) key)
    {
        var result = new List<MethodInfo>();
        // Goes from the most derived type to its bases one level at a time, since private methods
        // of a base class are not returned when reflecting on a derived type.
        for (var t = key.Type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                // An override and the method it overrides share a base definition, so only the
                // most derived one is kept. Open generic methods are left out because they cannot
                // be called without type arguments.
                if (m.Name == key.Name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                    !result.Exists(r => r.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    result.Add(m);
                }
            }
        }

        // a one-parameter method wins over a parameterless one when a value is given; Deliver stops at the first fit
        result.Sort(static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return [.. result.Select(MessageTarget.For)];
    }

    /// <summary>A message handler compiled once into a delegate, so delivery needs no reflection call.</summary>
    private sealed record MessageTarget(Type? Parameter, Action<Component, object?> Invoke)
    {
        public static MessageTarget For(MethodInfo method)
        {
            var parameters = method.GetParameters();
            var component = Expression.Parameter(typeof(Component), "component");
            var value = Expression.Parameter(typeof(object), "value");
            // The delegate takes a plain Component, so the instance is cast to the type that
            // declares the method.
            var instance = Expression.Convert(component, method.DeclaringType!);
            Expression call;
            if (parameters.Length == 0)
            {
                call = Expression.Call(instance, method);
            }
            else
            {
                var type = parameters[0].ParameterType;
                // no value for a value-type parameter passes its default, as a reflection call would
                Expression argument = type.IsValueType
                    ? Expression.Condition(Expression.Equal(value, Expression.Constant(null)), Expression.Default(type),
                        Expression.Convert(value, type))
                    : Expression.Convert(value, type);
                call = Expression.Call(instance, method, argument);
            }

            // The delegate returns nothing, so the result of a handler that returns a value is
            // dropped.
            var invoke = Expression.Lambda<Action<Component, object?>>(call, component, value).Compile();
            return new MessageTarget(parameters.Length == 0 ? null : parameters[0].ParameterType, invoke);
        }
    }
}
