namespace ZamoEventBus;

/// <summary>Marks a public method with one parameter as a handler of events of exactly that parameter's type.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class SubscribeEventAttribute : Attribute
{
    public SubscribeEventAttribute()
    {
    }

    public SubscribeEventAttribute(ThreadMode threadMode)
    {
        ThreadMode = threadMode;
    }

    public ThreadMode ThreadMode { get; set; } = ThreadMode.Main;
}
