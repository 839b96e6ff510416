using Quarrow.Engine.Storage;
using Quarrow.Game.State.Format;

namespace Quarrow.Game.State;

// The six file operations. A read parses the whole file into a record first and copies into the fields only when that
// succeeded; a failed read or write is logged and leaves every field as it was. A file that cannot be parsed is moved
// aside before the next write could replace it: one bad byte must not cost the player the points it still holds.
public sealed partial class GlobalControl
{
    /// <summary>Writes the progress file: health, speed, guns, companions, the scene to continue from, unlocks.</summary>
    public void Save()
    {
        moveSpeed = Storable(moveSpeed, NewGameMoveSpeed, nameof(moveSpeed));
        var data = new PlayerData
        {
            healthPoints = healthPoints,
            activatedGun = activatedGun,
            maxHealthPoints = maxHealthPoints,
            savedLevel = savedLevel,
            didDie = didDie,
            killedEnemies = killedEnemies,
            weaponryOn = weaponryOn,
            playerInvincibleOn = playerInvincibleOn,
            shieldButtonOn = shieldButtonOn,
            moveSpeed = moveSpeed,
            firstGameEver = firstGameEver,
            gunsAvailable = (bool[])gunsAvailable.Clone(),
            companionsAvailable = (bool[])companionsAvailable.Clone(),
            compHealthPoints = (int[])compHealthPoints.Clone(),
        };
        WriteFile(SaveFiles.ProgressFileName, data, "progress");
    }

    /// <summary>Reads the progress file into the progress fields, if the file exists; the lists are replaced whole.</summary>
    public void Load()
    {
        if (ReadFile(SaveFiles.ProgressFileName, "progress") is not { } data) return;
        healthPoints = data.healthPoints;
        activatedGun = data.activatedGun;
        maxHealthPoints = data.maxHealthPoints;
        savedLevel = data.savedLevel;
        didDie = data.didDie;
        killedEnemies = data.killedEnemies;
        weaponryOn = data.weaponryOn;
        playerInvincibleOn = data.playerInvincibleOn;
        shieldButtonOn = data.shieldButtonOn;
        moveSpeed = data.moveSpeed;
        firstGameEver = data.firstGameEver;
        gunsAvailable = KeepIfMissing(data.gunsAvailable, gunsAvailable, nameof(gunsAvailable));
        companionsAvailable = KeepIfMissing(data.companionsAvailable, companionsAvailable, nameof(companionsAvailable));
        compHealthPoints = KeepIfMissing(data.compHealthPoints, compHealthPoints, nameof(compHealthPoints));
    }

    /// <summary>
    /// Marks gun <paramref name="index"/> owned in the progress file too, leaving the rest of the checkpoint as the
    /// level's start wrote it. Points reach their file at once or at the next save, while the progress file waits for
    /// the next level; without this a gun bought in a level would be gone after a restart, a revive or a continue,
    /// and its points spent all the same.
    /// </summary>
    public void KeepGunInCheckpoint(int index)
    {
        if (ReadFile(SaveFiles.ProgressFileName, "progress") is not { gunsAvailable: { } guns } data) return;
        if (index < 0 || index >= guns.Length || guns[index]) return;
        guns[index] = true;
        WriteFile(SaveFiles.ProgressFileName, data, "progress");
    }

    /// <summary>Writes the settings file: points and options.</summary>
    public void SavePointsAndGameSettings()
    {
        sounds = Storable(sounds, soundsOff ? 0f : 1f, nameof(sounds));
        var data = new PlayerData
        {
            xPoints = xPoints,
            qualityLevel = qualityLevel,
            graphicsOptimized = graphicsOptimized,
            sounds = sounds,
            soundsOff = soundsOff,
            music = music,
            musicOff = musicOff,
            appLaunches = appLaunches,
            joystickStaysInFixedPosition = joystickStaysInFixedPosition,
            hardcoreON = hardcoreON,
        };
        WriteFile(SaveFiles.SettingsFileName, data, "settings");
    }

    /// <summary>Reads the settings file into the points and options fields, if the file exists.</summary>
    public void LoadPointsAndGameSettings()
    {
        if (ReadFile(SaveFiles.SettingsFileName, "settings") is not { } data) return;
        xPoints = data.xPoints;
        qualityLevel = data.qualityLevel;
        graphicsOptimized = data.graphicsOptimized;
        sounds = data.sounds;
        soundsOff = data.soundsOff;
        music = data.music;
        appLaunches = data.appLaunches;
        musicOff = data.musicOff;
        hardcoreON = data.hardcoreON;
        joystickStaysInFixedPosition = data.joystickStaysInFixedPosition;
    }

    /// <summary>Deletes the progress file and puts the progress fields at their new-game values; points, settings and the saved scene stay.</summary>
    public void ResetSaved()
    {
        DeleteFile(SaveFiles.ProgressFileName, "progress");
        activatedGun = 0;
        didDie = false;
        killedEnemies = 0;
        weaponryOn = false;
        playerInvincibleOn = false;
        shieldButtonOn = false;
        maxHealthPoints = 200;
        moveSpeed = NewGameMoveSpeed;
        healthPoints = 200;
        firstGameEver = true;
        for (var i = 1; i < gunsAvailable.Length; i++) gunsAvailable[i] = false;
        Array.Fill(companionsAvailable, false);
        Array.Fill(compHealthPoints, 1500);
    }

    /// <summary>Deletes the settings file, sets the points to 0 and pins the joystick again.</summary>
    public void ResetSavedPointsAndGameSettings()
    {
        DeleteFile(SaveFiles.SettingsFileName, "settings");
        xPoints = 0;
        joystickStaysInFixedPosition = true;
    }

    private string? PathOf(string fileName)
    {
        var folders = Simulation.Service<DataFolders>();
        if (folders == null)
        {
            Log.Error($"No persistent data folder is known; {fileName} is not used.");
            return null;
        }
        return SaveFiles.PathOf(folders.Persistent, fileName);
    }

    private bool SaveFileExists(string fileName) => PathOf(fileName) is { } path && File.Exists(path);

    private void WriteFile(string fileName, PlayerData data, string what)
    {
        if (PathOf(fileName) is not { } path) return;
        try
        {
            SaveFiles.Write(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be written: {e.Message}");
        }
    }

    private PlayerData? ReadFile(string fileName, string what)
    {
        if (PathOf(fileName) is not { } path || !File.Exists(path)) return null;
        try
        {
            return SaveFiles.Read(path);
        }
        catch (InvalidDataException e)
        {
            KeepAside(path, what, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be read: {e.Message}");
        }
        return null;
    }

    private void KeepAside(string path, string what, string why)
    {
        try
        {
            var aside = KeptAside.Move(path);
            Log.Error($"The {what} file {path} is damaged and was not read ({why}); it was moved to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} is damaged and was not read ({why}); it could not be moved aside: {e.Message}");
        }
    }

    private void DeleteFile(string fileName, string what)
    {
        if (PathOf(fileName) is not { } path) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be deleted: {e.Message}");
        }
    }

    /// <summary>
    /// A number a save file can hold. The reader refuses a file with a number that is not finite, so writing one would
    /// make the file unreadable for ever; such a value is replaced, in the field too, and the change is logged.
    /// </summary>
    private float Storable(float value, float replacement, string name)
    {
        if (PlayerDataLayout.IsStorable(value)) return value;
        Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} is {value}, which a save file cannot hold; {replacement} is kept and saved instead."));
        return replacement;
    }

    private T[] KeepIfMissing<T>(T[]? stored, T[] current, string name)
    {
        if (stored != null) return stored;
        // A list is never null in play; a file without one keeps the scene's list rather than leave nothing to index.
        Log.Warning($"The progress file holds no {name}; the current list is kept.");
        return current;
    }
}
