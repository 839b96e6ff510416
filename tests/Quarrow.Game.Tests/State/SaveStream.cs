using Quarrow.Game.State;

namespace Quarrow.Game.Tests.State;

/// <summary>
/// Builds a stored record's stream by hand with <see cref="NrbfBuilder"/>, with the choices a writer is free to make
/// (ids, the library, the order of members and of the list records) open to the test.
/// </summary>
public sealed class SaveStream
{
    /// <summary>The stored members in file order: i int, f float, b bool, s string, B bool list, I int list.</summary>
    public static readonly (string Name, char Kind)[] Members =
    {
        ("healthPoints", 'i'), ("moveSpeed", 'f'), ("maxHealthPoints", 'i'), ("xPoints", 'i'), ("activatedGun", 'i'),
        ("gunsAvailable", 'B'), ("savedLevel", 's'), ("didDie", 'b'), ("killedEnemies", 'i'), ("companionsAvailable", 'B'),
        ("compHealthPoints", 'I'), ("weaponryOn", 'b'), ("qualityLevel", 'i'), ("graphicsOptimized", 'b'), ("sounds", 'f'),
        ("soundsOff", 'b'), ("music", 'b'), ("musicOff", 'b'), ("playerInvincibleOn", 'b'), ("shieldButtonOn", 'b'),
        ("hardcoreON", 'b'), ("firstGameEver", 'b'), ("appLaunches", 'i'), ("joystickStaysInFixedPosition", 'b'),
    };

    public int RootId { get; init; } = 1;
    public int LibraryId { get; init; } = 2;
    public string LibraryName { get; init; } = "Quarrow.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public string ClassName { get; init; } = "PlayerData";

    /// <summary>Object ids by member name; members not named take ids counting up from <see cref="FirstId"/> in member order.</summary>
    public Dictionary<string, int> Ids { get; init; } = new();
    public int FirstId { get; init; } = 3;

    /// <summary>Indices into <see cref="Members"/> in the order the class record lists them; null for file order.</summary>
    public int[]? MemberOrder { get; init; }

    /// <summary>Member names in the order their list records follow; null for the order of the references.</summary>
    public string[]? ListOrder { get; init; }

    /// <summary>Write the string as a reference to a string record after the class record instead of inline.</summary>
    public bool StringByReference { get; init; }

    /// <summary>Member names written under another name.</summary>
    public Dictionary<string, string> Rename { get; init; } = new();

    public static object? Value(PlayerData d, string name) => typeof(PlayerData).GetField(name)!.GetValue(d);

    public NrbfBuilder Build(PlayerData d)
    {
        var order = MemberOrder ?? Enumerable.Range(0, Members.Length).ToArray();
        var b = new NrbfBuilder().StreamHeader(RootId).Library(LibraryId, LibraryName);
        var members = order.Select(i => Members[i]).Select(m => (Rename.GetValueOrDefault(m.Name, m.Name), Binary(m.Kind), Extra(m.Kind))).ToList();
        b.Class(RootId, ClassName, members, LibraryId);

        var next = FirstId;
        var trailing = new List<(string Name, int Id, object Value)>();
        foreach (var i in order)
        {
            var (name, kind) = Members[i];
            var v = Value(d, name);
            switch (kind)
            {
                case 'i': b.Int((int)v!, StreamField.Value); break;
                case 'f': b.Float((float)v!); break;
                case 'b': b.Bool((bool)v!); break;
                default:
                    if (v == null)
                    {
                        b.Null();
                        break;
                    }
                    var id = Ids.TryGetValue(name, out var chosen) ? chosen : next++;
                    if (kind == 's' && !StringByReference)
                    {
                        b.String(id, (string)v);
                    }
                    else
                    {
                        b.Reference(id);
                        trailing.Add((name, id, v));
                    }
                    break;
            }
        }
        if (ListOrder != null) trailing = trailing.OrderBy(t => Array.IndexOf(ListOrder, t.Name)).ToList();
        // Members given the same id share one record.
        foreach (var (_, id, v) in trailing.DistinctBy(t => t.Id))
        {
            switch (v)
            {
                case bool[] flags: b.BoolArray(id, flags); break;
                case int[] numbers: b.IntArray(id, numbers); break;
                case string s: b.String(id, s); break;
            }
        }
        return b.End();
    }

    private static byte Binary(char kind) => kind switch
    {
        'i' or 'f' or 'b' => NrbfBuilder.TypePrimitive,
        's' => NrbfBuilder.TypeString,
        _ => NrbfBuilder.TypePrimitiveArray,
    };

    private static byte? Extra(char kind) => kind switch
    {
        'i' or 'I' => NrbfBuilder.Int32,
        'f' => NrbfBuilder.Single,
        'b' or 'B' => NrbfBuilder.Boolean,
        _ => null,
    };

    /// <summary>Records of the kinds the files hold, with every member set apart from the new-record value.</summary>
    public static PlayerData Progress() => new()
    {
        healthPoints = 150, moveSpeed = 6.44f, maxHealthPoints = 400, activatedGun = 3,
        gunsAvailable = [true, false, true, true, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, true],
        savedLevel = "Level7", didDie = true, killedEnemies = 87, companionsAvailable = [true, false, false, true],
        compHealthPoints = [1500, 0, 1200, 333], weaponryOn = true, playerInvincibleOn = true, shieldButtonOn = true, firstGameEver = false,
    };

    public static PlayerData Settings() => new()
    {
        xPoints = 12345, qualityLevel = 1, graphicsOptimized = true, sounds = 1f, soundsOff = false, music = true, musicOff = false,
        hardcoreON = true, appLaunches = 9, joystickStaysInFixedPosition = true,
    };

    public static PlayerData Everything() => new()
    {
        healthPoints = -5, moveSpeed = -0.5f, maxHealthPoints = int.MaxValue, xPoints = int.MinValue, activatedGun = 21,
        gunsAvailable = [], savedLevel = "Niveau é 🚀", didDie = true, killedEnemies = 1, companionsAvailable = [false],
        compHealthPoints = [int.MinValue, -1, int.MaxValue], weaponryOn = true, qualityLevel = 7, graphicsOptimized = true,
        sounds = 0.25f, soundsOff = true, music = true, musicOff = true, playerInvincibleOn = true, shieldButtonOn = true,
        hardcoreON = true, firstGameEver = true, appLaunches = 77, joystickStaysInFixedPosition = true,
    };
}
