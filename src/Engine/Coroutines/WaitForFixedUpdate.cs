namespace Engine;

/// <summary>Resumes after the next fixed step's FixedUpdate (not at all while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
