/*
 * Describes the stored fields of the save record once, as a table that drives both directions of
 * the file format. The writer walks Members from first to last, takes each value with Get and its
 * type bytes from BinaryType and Primitive. The reader finds each name with IndexOf, checks the
 * same type bytes and stores the value with Set. A new row changes the member count, and the
 * reader then refuses files written with the former count.
 */
namespace Quarrow.Game.State.Format;

/// <summary>What a member holds on the wire; each kind has one binary type and, where it takes one, one primitive type.</summary>
internal enum MemberKind
{
    /// <summary>
    /// The first three kinds are stored as bare values; a string or a list starts with a record
    /// byte, which can also say null.
    /// </summary>
    Int32,
    Single,
    Boolean,
    String,
    BooleanArray,
    Int32Array,
}

/// <summary>
/// The member table of the stored record: names in file order and their wire kinds, with the accessors the writer
/// and the reader share, so the two cannot disagree about a member.
/// </summary>
internal static class PlayerDataLayout
{
    /// <summary>
    /// The reader compares this ordinally with the root's class name, so another value here makes
    /// existing files unreadable.
    /// </summary>
    public const string ClassName = "PlayerData";

    /// <summary>
    /// Values travel boxed. Set unboxes with a cast that does not convert, so an Int32 member needs
    /// a boxed int and a Single member a boxed float; null is possible only for strings and lists.
    /// </summary>
    public sealed record Member(string Name, MemberKind Kind, Func<PlayerData, object?> Get, Action<PlayerData, object?> Set);

    /// <summary>
    /// Row order is the order of names, types and values in a written file. Names come from nameof,
    /// so renaming a PlayerData field also renames it on the wire. The kind must agree with the
    /// cast in Set, which the compiler cannot check.
    /// </summary>
    public static readonly IReadOnlyList<Member> Members = new Member[]
    {
        new(nameof(PlayerData.healthPoints), MemberKind.Int32, d => d.healthPoints, (d, v) => d.healthPoints = (int)v!),
        new(nameof(PlayerData.moveSpeed), MemberKind.Single, d => d.moveSpeed, (d, v) => d.moveSpeed = (float)v!),
        new(nameof(PlayerData.maxHealthPoints), MemberKind.Int32, d => d.maxHealthPoints, (d, v) => d.maxHealthPoints = (int)v!),
        new(nameof(PlayerData.xPoints), MemberKind.Int32, d => d.xPoints, (d, v) => d.xPoints = (int)v!),
        new(nameof(PlayerData.activatedGun), MemberKind.Int32, d => d.activatedGun, (d, v) => d.activatedGun = (int)v!),
        new(nameof(PlayerData.gunsAvailable), MemberKind.BooleanArray, d => d.gunsAvailable, (d, v) => d.gunsAvailable = (bool[]?)v),
        new(nameof(PlayerData.savedLevel), MemberKind.String, d => d.savedLevel, (d, v) => d.savedLevel = (string?)v),
        new(nameof(PlayerData.didDie), MemberKind.Boolean, d => d.didDie, (d, v) => d.didDie = (bool)v!),
        new(nameof(PlayerData.killedEnemies), MemberKind.Int32, d => d.killedEnemies, (d, v) => d.killedEnemies = (int)v!),
        new(nameof(PlayerData.companionsAvailable), MemberKind.BooleanArray, d => d.companionsAvailable, (d, v) => d.companionsAvailable = (bool[]?)v),
        new(nameof(PlayerData.compHealthPoints), MemberKind.Int32Array, d => d.compHealthPoints, (d, v) => d.compHealthPoints = (int[]?)v),
        new(nameof(PlayerData.weaponryOn), MemberKind.Boolean, d => d.weaponryOn, (d, v) => d.weaponryOn = (bool)v!),
        new(nameof(PlayerData.qualityLevel), MemberKind.Int32, d => d.qualityLevel, (d, v) => d.qualityLevel = (int)v!),
        new(nameof(PlayerData.graphicsOptimized), MemberKind.Boolean, d => d.graphicsOptimized, (d, v) => d.graphicsOptimized = (bool)v!),
        new(nameof(PlayerData.sounds), MemberKind.Single, d => d.sounds, (d, v) => d.sounds = (float)v!),
        new(nameof(PlayerData.soundsOff), MemberKind.Boolean, d => d.soundsOff, (d, v) => d.soundsOff = (bool)v!),
        new(nameof(PlayerData.music), MemberKind.Boolean, d => d.music, (d, v) => d.music = (bool)v!),
        new(nameof(PlayerData.musicOff), MemberKind.Boolean, d => d.musicOff, (d, v) => d.musicOff = (bool)v!),
        new(nameof(PlayerData.playerInvincibleOn), MemberKind.Boolean, d => d.playerInvincibleOn, (d, v) => d.playerInvincibleOn = (bool)v!),
        new(nameof(PlayerData.shieldButtonOn), MemberKind.Boolean, d => d.shieldButtonOn, (d, v) => d.shieldButtonOn = (bool)v!),
        new(nameof(PlayerData.hardcoreON), MemberKind.Boolean, d => d.hardcoreON, (d, v) => d.hardcoreON = (bool)v!),
        new(nameof(PlayerData.firstGameEver), MemberKind.Boolean, d => d.firstGameEver, (d, v) => d.firstGameEver = (bool)v!),
        new(nameof(PlayerData.appLaunches), MemberKind.Int32, d => d.appLaunches, (d, v) => d.appLaunches = (int)v!),
        new(nameof(PlayerData.joystickStaysInFixedPosition), MemberKind.Boolean, d => d.joystickStaysInFixedPosition, (d, v) => d.joystickStaysInFixedPosition = (bool)v!),
    };

    /// <summary>
    /// The last arm takes every kind not listed, so a new kind counts as a primitive array until it
    /// gets its own arm. Int32Array gives PrimitiveArray (7) here and Int32 (8) from Primitive.
    /// </summary>
    public static NrbfBinaryType BinaryType(MemberKind kind) => kind switch
    {
        MemberKind.Int32 or MemberKind.Single or MemberKind.Boolean => NrbfBinaryType.Primitive,
        MemberKind.String => NrbfBinaryType.String,
        _ => NrbfBinaryType.PrimitiveArray,
    };

    /// <summary>The primitive type written after the binary type; null for a string, which takes none.</summary>
    public static NrbfPrimitive? Primitive(MemberKind kind) => kind switch
    {
        MemberKind.Int32 or MemberKind.Int32Array => NrbfPrimitive.Int32,
        MemberKind.Single => NrbfPrimitive.Single,
        MemberKind.Boolean or MemberKind.BooleanArray => NrbfPrimitive.Boolean,
        _ => null,
    };

    /// <summary>Whether a float can be stored: the writer refuses and the reader rejects anything that is not finite.</summary>
    public static bool IsStorable(float value) => float.IsFinite(value);

    /// <summary>
    /// Case matters: "moveSpeed" gives 1, "movespeed" gives -1.
    /// </summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Members.Count; i++)
        {
            if (string.Equals(Members[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
