/*
 * Reads the sponsor options from a small text file of key = value lines, or writes that file when
 * it is not there yet. Load is the way in: it starts from the property defaults and overwrites
 * them line by line, so a missing, unreadable or partly wrong file still gives a complete object.
 * SponsorServices.Install then copies the address and the store link into the game's static fields
 * and passes the folder choice to the share sheet.
 */
using System.Globalization;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;
using Quarrow.Game.Ads;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// The texts the player may set for the sponsor layer and sharing, kept in "sponsor.cfg" in the data folder: the
/// switch-state address (none unless set, so nothing is ever sent), the store link in the share text, and whether
/// the folder of a saved screenshot is opened. Written with its defaults on the first start.
/// </summary>
internal sealed class SponsorSettings
{
    public const string FileName = "sponsor.cfg";

    private const string ServerKey = "switchServerUrl";
    private const string StoreLinkKey = "storeLink";
    private const string OpenFolderKey = "openFolderAfterShare";

    public string SwitchServerUrl { get; private set; } = "";
    public string StoreLink { get; private set; } = ShareButton.storeLink;
    public bool OpenFolderAfterShare { get; private set; } = true;

    public static SponsorSettings Load(DataFolders folders, Log log)
    {
        var path = Path.Combine(folders.Persistent, FileName);
        var settings = new SponsorSettings();
        if (!File.Exists(path))
        {
            settings.TryWrite(path, log);
            return settings;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be read ({e.Message}); the sponsor layer uses its defaults.");
            return settings;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A '#' opens a comment only at the start of a line; after a value it is part of that
            // value.
            if (line.Length == 0 || line[0] == '#') continue;
            // The first '=' splits the line, so a value may hold more of them: "storeLink = a=b"
            // gives "a=b". With no '=', or nothing before it, the key stays empty and ends in the
            // warning below.
            var eq = line.IndexOf('=');
            var key = eq > 0 ? line[..eq].Trim() : "";
            var value = eq > 0 ? line[(eq + 1)..].Trim() : "";
            switch (key)
            {
                case ServerKey:
                    settings.SwitchServerUrl = value;
                    break;
                case StoreLinkKey:
                    settings.StoreLink = value;
                    break;
                // Another value, such as "yes", fails this guard and lands in the default case, so
                // it is reported and the setting keeps what it had.
                case OpenFolderKey when value is "0" or "1":
                    settings.OpenFolderAfterShare = value == "1";
                    break;
                default:
                    log.Warning(string.Create(CultureInfo.InvariantCulture, $"{path} line {i + 1} is not one of its settings and is ignored: {line}"));
                    break;
            }
        }
        return settings;
    }

    private void TryWrite(string path, Log log)
    {
        // Must stay in the form Load reads, since the next start parses this text: explanations
        // behind '#', one key = value to a line.
        var text = "# The sponsor layer and the screenshot share.\n"
            + "# An https address ending in " + Const.SERVER_PATH + " to ask for the switch flags; empty, nothing is sent.\n"
            + ServerKey + " = " + SwitchServerUrl + "\n"
            + "# The game's page, named in the text that goes with a shared screenshot.\n"
            + StoreLinkKey + " = " + StoreLink + "\n"
            + "# 1: open the folder of a saved screenshot; 0: only say where it is.\n"
            + OpenFolderKey + " = " + (OpenFolderAfterShare ? "1" : "0") + "\n";
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be written: {e.Message}");
        }
    }
}
