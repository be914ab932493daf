namespace Common.Anim;

/// <summary>Which animation system an <see cref="AnimDirector"/> drives.</summary>
public enum AnimDriverMode
{
    Auto = 0,
    Animation = 1,
    Animator = 2,
    Both = 3,
}
