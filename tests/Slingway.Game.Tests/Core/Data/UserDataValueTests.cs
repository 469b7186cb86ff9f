/*
 * Covers the typed value objects that wrap one preference key each. A read takes the value from
 * the object's cache, else from the store, else from the default; a write goes to the store in the
 * type's own encoding. The tests therefore check the raw store and also read through a second
 * object over the same key, because the first one may answer from its cache. Dates are the
 * exception to the default rule, since a first read stores the current time.
 */
using Slingway.Game.Core.Data;

namespace Slingway.Game.Tests.Core.Data;

public class UserDataValueTests : RegistryTestBase
{
    /// <summary>
    /// The rows are delegates, so the value objects are created inside the running test, when its
    /// own store is registered. Dates are left out because their first read writes.
    /// </summary>
    public static TheoryData<string, Func<object>> FreshReads => new()
    {
        { "int", () => new UserDataInt("k", 3).Value },
        { "bool", () => new UserDataBool("k", true).Value },
        { "float", () => new UserDataFloat("k", 1.5f).Value },
        { "string", () => new UserDataString("k", "none").Value },
        { "enum", () => new UserDataEnum<TestCurrency>("k").Value },
    };

    [Theory]
    [MemberData(nameof(FreshReads))]
    public void FreshKey_ReadsTheDefault_WithoutWritingIt(string kind, Func<object> read)
    {
        var expected = kind switch
        {
            "int" => (object)3,
            "bool" => true,
            "float" => 1.5f,
            "string" => "none",
            _ => TestCurrency.LEVEL_COINS,
        };
        Assert.Equal(expected, read());
        Assert.False(Store.HasKey("k"));
    }

    [Fact]
    public void Writes_AreStoredInTheirEncodings_AndReadBackByNewObjects()
    {
        new UserDataInt("int", 3).Value = 2;
        new UserDataBool("yes", false).Value = true;
        new UserDataBool("no", true).Value = false;
        new UserDataFloat("float", 0f).Value = 0.25f;
        new UserDataString("text", "").Value = "fr";
        new UserDataEnum<TestCurrency>("enum").Value = TestCurrency.GEMS;
        // The 999 milliseconds are lost in the encoding, so the time reads back as 23:00:05
        // exactly. The comparison further down ignores the DateTime kind.
        new UserDataDateTime("time").Value = new DateTime(2022, 12, 31, 23, 0, 5, 999, DateTimeKind.Local);

        Assert.Equal(2, Store.GetInt("int"));
        Assert.Equal(1, Store.GetInt("yes"));
        // The fallback of 9 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Store.GetInt("no", 9));
        Assert.Equal(0.25f, Store.GetFloat("float"));
        Assert.Equal("fr", Store.GetString("text"));
        Assert.Equal("GEMS", Store.GetString("enum"));
        Assert.Equal("2022,12,31,23,0,5", Store.GetString("time"));

        // The int, the bools, the float and the text get defaults that differ from what was
        // stored, so falling back to the default would fail here.
        Assert.Equal(2, new UserDataInt("int", 3).Value);
        Assert.True(new UserDataBool("yes", false).Value);
        Assert.False(new UserDataBool("no", true).Value);
        Assert.Equal(0.25f, new UserDataFloat("float", 0f).Value);
        Assert.Equal("fr", new UserDataString("text", "").Value);
        Assert.Equal(TestCurrency.GEMS, new UserDataEnum<TestCurrency>("enum").Value);
        Assert.Equal(new DateTime(2022, 12, 31, 23, 0, 5), new UserDataDateTime("time").Value);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void StoredBoolean_IsTrueOnlyAboveZero(int stored, bool expected)
    {
        Store.SetInt("flag", stored);
        // The default is the opposite of the expected answer, so the result can only come from the
        // stored number.
        Assert.Equal(expected, new UserDataBool("flag", !expected).Value);
    }

    [Fact]
    public void DateTime_NeverWritten_FixesItselfToItsFirstRead()
    {
        var first = new UserDataDateTime("installed");
        Assert.Equal(Clock.Now, first.Value);
        Assert.Equal("2021,3,7,14,5,9", Store.GetString("installed"));

        // The clock now stands at 15:05:09. A new object still gives 14:05:09, which shows the
        // time came from the store and not from the clock or a cache.
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new DateTime(2021, 3, 7, 14, 5, 9), new UserDataDateTime("installed").Value);
        Assert.Equal(new DateTime(2021, 3, 7, 14, 5, 9), first.Value);
    }

    [Fact]
    public void ValueObjectsOverOneKey_KeepTheirOwnCachedCopies()
    {
        var a = new UserDataInt("coins", 0);
        a.Value = 10;
        // Writes through a second object, which updates the store but not the copy held by the
        // first. Code sharing a key must share the object, or it may read an outdated value.
        new UserDataInt("coins", 0).Value = 20;

        Assert.Equal(10, a.Value);
        Assert.Equal(20, new UserDataInt("coins", 0).Value);
    }

    [Fact]
    public void IntClear_RemovesTheKey_ButTheObjectKeepsItsCache()
    {
        var value = new UserDataInt("tries", 3);
        value.Value = 7;
        // Clear deletes only the stored key. The same object goes on answering 7 from its cache,
        // and the default of 3 returns only with a new object.
        value.Clear();

        Assert.False(Store.HasKey("tries"));
        Assert.Equal(7, value.Value);
        Assert.Equal(3, new UserDataInt("tries", 3).Value);
    }

    [Fact]
    public void EmptyString_IsReadFromTheStoreAgainOnEveryAccess()
    {
        // Empty text counts as nothing cached, so the object keeps asking the store until it gets
        // something else. After "de" has been read, the later "it" goes unnoticed.
        var language = new UserDataString("lang", "");
        Assert.Equal("", language.Value);

        Store.SetString("lang", "de");
        Assert.Equal("de", language.Value);

        Store.SetString("lang", "it");
        Assert.Equal("de", language.Value); // cached once non-empty
    }
}
