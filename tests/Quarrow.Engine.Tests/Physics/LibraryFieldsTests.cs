/*
 * Touches each accessor listed by LibraryFields.All, then hands LibraryFields.Check one made to
 * fail, so a private member that the library no longer has is reported by name.
 */
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>The library's private members the world reaches are all there, and one that is not stops the start by name.</summary>
public class LibraryFieldsTests
{
    /// <summary>
    /// The runtime looks the field up when the accessor is called, so this compiles and throws only
    /// once touched.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_noSuchField")]
    private static extern ref float NoSuchField(Body body);

    [Fact]
    public void Every_private_member_the_world_reaches_is_in_the_library()
    {
        foreach (var (member, touch) in LibraryFields.All())
        {
            // Keeping the exception as a value lets the assertion below put the member's name in
            // front of it.
            var e = Record.Exception(touch);
            Assert.True(e == null, $"{member}: {e}");
        }
    }

    [Fact]
    public void A_member_missing_from_the_library_fails_the_check_naming_it()
    {
        var body = new World().CreateBody();
        var e = Assert.Throws<InvalidOperationException>(() => LibraryFields.Check([("Body._noSuchField", () => _ = NoSuchField(body))]));
        Assert.Contains("Body._noSuchField", e.Message);
        Assert.IsAssignableFrom<MissingMemberException>(e.InnerException);
    }
}
