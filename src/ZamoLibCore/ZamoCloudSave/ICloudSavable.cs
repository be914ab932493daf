namespace ZamoCloudSave;

/// <summary>A component whose state travels in the cloud-save document as one member.</summary>
public interface ICloudSavable
{
    /// <summary>The member name in the document.</summary>
    string GetKey();

    /// <summary>The state as JSON text.</summary>
    string GetPreferencesJson();

    /// <summary>Replaces the state with JSON that an app of the given version code wrote.</summary>
    void SetPreferencesJson(int appVersionCode, string json);
}
