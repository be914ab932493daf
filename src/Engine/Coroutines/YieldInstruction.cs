namespace Engine;

/// <summary>Base of the engine's built-in waits a routine can yield.</summary>
public abstract class YieldInstruction
{
}
