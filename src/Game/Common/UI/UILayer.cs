namespace Common.UI;

/// <summary>The UI root's canvas layers; each value is also the layer canvas's sorting order.</summary>
public enum UILayer
{
    Bubble = 0,
    Common = 100,
    Guide = 2000,
    Cover = 3000,
}
