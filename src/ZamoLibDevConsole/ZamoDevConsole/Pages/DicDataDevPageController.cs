using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;

namespace ZamoDevConsole.Pages;

/// <summary>
/// "Dic Data": loads each data-table class the app names and lists its tables with their row counts, found by
/// reflection so the console needs no knowledge of the tables.
/// </summary>
public sealed class DicDataDevPageController : BaseDevPageController
{
    private MaterialRecyclerViewAdapter.Builder _builder = new();

    public override string TitleText => "Dic Data";

    internal MaterialRecyclerViewAdapter? Adapter => View.RecyclerView?.Adapter as MaterialRecyclerViewAdapter;

    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        _builder = new MaterialRecyclerViewAdapter.Builder();
        return _builder.Build();
    }

    /// <summary>Starts one load per named class; each adds its section when it completes.</summary>
    public void LoadData()
    {
        var loader = typeof(ZamoDicData.DicDataManager).GetMethod("LoadDataAsync", BindingFlags.Public | BindingFlags.Static);
        var onLoaded = typeof(DicDataDevPageController).GetMethod(nameof(OnDicDataMainClassLoaded),
            BindingFlags.Public | BindingFlags.Instance);
        if (loader is null || onLoaded is null)
        {
            return;
        }

        foreach (var type in Callback.DicDataMainClasses)
        {
            var callback = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(type), this,
                onLoaded.MakeGenericMethod(type));
            loader.MakeGenericMethod(type).Invoke(null, [callback]);
        }
    }

    public void OnDicDataMainClassLoaded<T>(T? data) where T : class
    {
        // a load that failed calls back with nothing: that class gets no section
        if (data is null || !this.Exists())
        {
            return;
        }

        var type = data!.GetType();
        _builder.AddSection(type.Name, false);
        // the tables may be fields or properties; both are listed, in declaration order
        var members = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Cast<MemberInfo>()
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
            .OrderBy(m => m.MetadataToken);
        foreach (var member in members)
        {
            var value = member switch
            {
                FieldInfo f => f.GetValue(data),
                PropertyInfo p => p.GetValue(data),
                _ => null,
            };
            var count = value switch
            {
                ICollection c => c.Count,
                null when IsList(member) => 0,
                _ => -1,
            };
            if (count >= 0)
            {
                _builder.AddOperation(member.Name, count.ToString(CultureInfo.InvariantCulture), null);
            }
        }

        if (View.RecyclerView is { } list)
        {
            list.Adapter = _builder.Build();
        }
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        LoadData();
    }

    private static bool IsList(MemberInfo member) => typeof(IList).IsAssignableFrom(member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => typeof(object),
    });
}
