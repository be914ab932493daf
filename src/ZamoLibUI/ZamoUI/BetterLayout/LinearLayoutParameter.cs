using Engine;

namespace ZamoUI.BetterLayout;

/// <summary>A linear layout child's parameters; a weight above 0 shares out the space left over.</summary>
public class LinearLayoutParameter : BaseLayoutParameter
{
    [SerializeField] private float layoutWeight;

    public float LayoutWeight
    {
        get => layoutWeight;
        set => SetFloat(ref layoutWeight, value);
    }
}
