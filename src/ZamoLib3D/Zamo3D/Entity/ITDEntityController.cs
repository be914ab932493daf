/*
 * Lets TDManager index controllers by tag, whatever their entity type.
 */
namespace Zamo3D;

public interface ITDEntityController
{
    string? TDTag { get; set; }

    bool IsInteractive { get; set; }
}
