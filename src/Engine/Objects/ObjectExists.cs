using System.Diagnostics.CodeAnalysis;

namespace Engine;

public static class ObjectExists
{
    /// <summary>
    /// False for null and for objects the destroy pass has removed; an object asked to be destroyed this frame still
    /// exists until the end of the frame (check <see cref="EngineObject.IsDestroyed"/> to treat it as gone at once).
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsGone;

    /// <summary>False for null and for objects asked to be destroyed, even before the destroy pass.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
