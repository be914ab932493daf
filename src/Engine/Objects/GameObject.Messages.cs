using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public sealed partial class GameObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MessageTargets = new();

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has one (with no
    /// parameter, or one that accepts <paramref name="value"/>). Inactive objects get no messages.
    /// </summary>
    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var received = ActiveInHierarchy && !IsGone && Deliver(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Debug.LogError($"SendMessage {methodName} has no receiver!", this);
        }
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Sends the message to this object and to every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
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
            if (t.GameObject.ActiveInHierarchy)
            {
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
        var received = Deliver(go, methodName, value);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                received |= BroadcastTo(children[i].GameObject, methodName, value);
            }
        }

        return received;
    }

    private static bool Deliver(GameObject go, string methodName, object? value)
    {
        var received = false;
        // a receiver may add or remove components; walk a copy
        var components = go.ComponentList.ToArray();
        foreach (var component in components)
        {
            if (component.IsGone)
            {
                continue;
            }

            var methods = MessageTargets.GetOrAdd((component.GetType(), methodName), FindTargets);
            foreach (var method in methods)
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && value is not null && !parameters[0].ParameterType.IsInstanceOfType(value))
                {
                    continue;
                }

                received = true;
                try
                {
                    method.Invoke(component, parameters.Length == 0 ? null : [value]);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Debug.LogException(e.InnerException, component);
                }

                break;
            }
        }

        return received;
    }

    private static MethodInfo[] FindTargets((Type Type, string Name) key)
    {
        var result = new List<MethodInfo>();
        for (var t = key.Type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                if (m.Name == key.Name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                    !result.Exists(r => r.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    result.Add(m);
                }
            }
        }

        // a one-parameter method wins over a parameterless one when a value is given; Deliver stops at the first fit
        result.Sort(static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return [.. result];
    }
}
