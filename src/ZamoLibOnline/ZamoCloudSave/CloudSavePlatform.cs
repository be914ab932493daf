/*
 * Names the cloud back-end choices, numbered from 1, so default(CloudSavePlatform) matches none.
 */
namespace ZamoCloudSave;

public enum CloudSavePlatform
{
    GooglePlayGames = 1,
    FirebaseWithGooglePlay = 2,
    FirebaseWithFacebook = 3,
    FirebaseWithApple = 4,
}
