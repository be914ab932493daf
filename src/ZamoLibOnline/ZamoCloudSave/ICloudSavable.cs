namespace ZamoCloudSave;

/// <summary>A component whose state goes into the cloud-save document under its key.</summary>
public interface ICloudSavable
{
    string GetKey();

    string GetPreferencesJson();

    void SetPreferencesJson(int appVersionCode, string json);
}
