namespace Manager;

/// <summary>What start-up found in the game's data file; anything but <see cref="Ready"/> stops the game.</summary>
public enum DicDataLoadResult
{
    NotLoaded = 0,
    Ready = 1,
    DataFileMissing = 2,
    DataFileUndecodable = 3,
    WeaponTableEmpty = 4,
    IslandTableEmpty = 5,
    DataFileDamaged = 6,
}
