namespace Engine;

/// <summary>Resumes at the end of the current frame, after it was drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
