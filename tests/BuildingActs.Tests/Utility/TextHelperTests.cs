using System.Globalization;
using System.Text.Json;
using System.Web;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Utilities;

public sealed class TextHelperTests
{
    public static TheoryData<string, string?, string> TextMembers => new()
    {
        { "error", "Connection error", """{"error" : "Connection error"}""" },
        { "a", null, """{"a" : ""}""" },
        // Polish letters are valid string content and stay as they are.
        { "hasło", "Zażółć gęślą jaźń", """{"hasło" : "Zażółć gęślą jaźń"}""" },
        { "q\"k", "a\"b\\c\n\r\t\b\f\u0001\u001f", """{"q\"k" : "a\"b\\c\n\r\t\b\f\u0001\u001F"}""" },
    };

    [Theory]
    [MemberData(nameof(TextMembers))]
    public void Text_values_are_written_in_the_fixed_shape_escaped_only_where_needed(string key, string? value, string expected)
    {
        Assert.Equal(expected, Utility.CreateJson(new Dictionary<string, string> { [key] = value! }));
    }

    [Fact]
    public void Pairs_keep_their_order_and_no_pairs_give_the_empty_object()
    {
        Assert.Equal("""{"a" : "1","b" : "2"}""", Utility.CreateJson(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }));
        Assert.Equal("{}", Utility.CreateJson(new Dictionary<string, string>()));
        Assert.Equal("{}", Utility.CreateJson(new Dictionary<string, object?>()));
    }

    public static TheoryData<string, object?, string> ObjectMembers => new()
    {
        { "none", null, """{"none" : null}""" },
        { "name", "Jan", """{"name" : "Jan"}""" },
        { "IsActive", true, """{"isactive" : true}""" },
        { "Off", false, """{"off" : false}""" },
        { "count", 5, """{"count" : 5}""" },
        { "big", -12345678901L, """{"big" : -12345678901}""" },
        // The control character's escape is lower-cased with the rest and stays valid.
        { "Key\u001F", true, """{"key\u001f" : true}""" },
    };

    [Theory]
    [MemberData(nameof(ObjectMembers))]
    public void Object_values_are_written_by_their_kind(string key, object? value, string expected)
    {
        var json = Utility.CreateJson(new Dictionary<string, object?> { [key] = value });
        Assert.Equal(expected, json);
        using var _ = JsonDocument.Parse(json);
    }

    [Fact]
    public void Fractions_are_written_with_a_full_stop_whatever_the_culture()
    {
        using var _ = new CultureScope("pl-PL");
        Assert.Equal("""{"x" : 1.5}""", Utility.CreateJson(new Dictionary<string, object?> { ["x"] = 1.5 }));
        Assert.Equal("?x=1.5", Utility.CreateParamLink(new Dictionary<string, object?> { ["x"] = 1.5 }));
    }

    [Theory]
    [InlineData("hasło")]
    [InlineData("a\"b")]
    [InlineData("back\\slash\\")]
    [InlineData("line\nbreak\r\ttab\u0007")]
    [InlineData("\", \"admin\" : \"true")]
    [InlineData("\u2028zażółć\U0001F600")]
    public void The_login_body_gives_back_the_exact_login_and_password(string password)
    {
        const string login = "jan.kowalski@example.pl";
        var body = Utility.CreateJson(new Dictionary<string, object?> { ["email"] = login, ["password"] = password });
        var textBody = Utility.CreateJson(new Dictionary<string, string> { ["email"] = login, ["password"] = password });
        Assert.Equal(body, textBody);

        using var parsed = JsonDocument.Parse(body);
        var members = parsed.RootElement.EnumerateObject().ToArray();
        Assert.Equal(["email", "password"], members.Select(m => m.Name));
        Assert.Equal(login, members[0].Value.GetString());
        Assert.Equal(password, members[1].Value.GetString());
    }

    [Fact]
    public void Plain_login_body_is_byte_for_byte_the_fixed_shape()
    {
        Assert.Equal("""{"email" : "L","password" : "P"}""",
            Utility.CreateJson(new Dictionary<string, object?> { ["email"] = "L", ["password"] = "P" }));
    }

    [Theory]
    [InlineData(new int[0], ""","ids" : []""")]
    [InlineData(new[] { 1, 2, 3 }, ""","ids" : [1,2,3]""")]
    [InlineData(new[] { -7 }, ""","ids" : [-7]""")]
    public void Inject_list_is_a_member_to_place_before_the_closing_brace(int[] ids, string expected)
    {
        var fragment = Utility.CreateInjectList("ids", ids);
        Assert.Equal(expected, fragment);
        using var parsed = JsonDocument.Parse("""{"a" : "1" """ + fragment + "}");
        Assert.Equal(ids, parsed.RootElement.GetProperty("ids").EnumerateArray().Select(e => e.GetInt32()));
    }

    public static TheoryData<Dictionary<string, string>, string> Queries => new()
    {
        { new(), "" },
        { new() { ["a"] = "1" }, "?a=1" },
        { new() { ["a"] = "1", ["b"] = "2" }, "?a=1&b=2" },
        { new() { ["email"] = "jan.kowalski@example.pl", ["id"] = "42" }, "?email=jan.kowalski@example.pl&id=42" },
        { new() { ["q"] = "a&b=c#d e+f" }, "?q=a%26b%3Dc%23d%20e%2Bf" },
        { new() { ["k y"] = "ł" }, "?k%20y=%C5%82" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Query_keys_and_values_are_percent_encoded_plain_ones_unchanged(Dictionary<string, string> pairs, string expected)
    {
        Assert.Equal(expected, Utility.CreateParamLink(pairs));
    }

    [Fact]
    public void Awkward_query_values_round_trip_through_a_query_parser()
    {
        var pairs = new Dictionary<string, string>
        {
            ["q"] = "a&b=c#d e",
            ["plus+key"] = "1+1=2",
            ["text"] = "Zażółć gęślą jaźń?/%\U0001F600",
            ["mail"] = "jan@example.pl",
        };
        var parsed = HttpUtility.ParseQueryString(Utility.CreateParamLink(pairs));
        Assert.Equal(pairs.Keys, parsed.AllKeys);
        foreach (var (key, value) in pairs) Assert.Equal(value, parsed[key]);
    }

    [Fact]
    public void Object_query_values_take_their_text_form()
    {
        var query = Utility.CreateParamLink(new Dictionary<string, object?> { ["none"] = null, ["on"] = true, ["n"] = 12, ["s"] = "a b" });
        Assert.Equal("?none=&on=True&n=12&s=a%20b", query);
        Assert.Equal("", Utility.CreateParamLink(new Dictionary<string, object?>()));
    }

    [Fact]
    public void Missing_dictionaries_and_lists_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Utility.CreateJson((Dictionary<string, string>)null!));
        Assert.Throws<ArgumentNullException>(() => Utility.CreateJson((Dictionary<string, object?>)null!));
        Assert.Throws<ArgumentNullException>(() => Utility.CreateParamLink((Dictionary<string, string>)null!));
        Assert.Throws<ArgumentNullException>(() => Utility.CreateInjectList("ids", null!));
    }

    [Theory]
    [InlineData("[1,2]", """{"Items":[1,2]}""")]
    [InlineData("[]", """{"Items":[]}""")]
    public void FixJson_wraps_an_array_as_Items(string array, string expected)
    {
        Assert.Equal(expected, Utility.FixJson(array));
    }

    [Theory]
    [InlineData(null, RequestStatus.ERROR)]
    [InlineData("", RequestStatus.ERROR)]
    [InlineData("null", RequestStatus.ERROR)]
    [InlineData("""{"error" : "Connection error"}""", RequestStatus.ERROR)]
    [InlineData("""{"errors":[]}""", RequestStatus.ERROR)]
    [InlineData("""{"login_error":1}""", RequestStatus.ERROR)]
    [InlineData("""{"errorCode":5}""", RequestStatus.ERROR)]
    [InlineData("""  {"\u0065rror":1}""", RequestStatus.ERROR)]
    [InlineData("""{"Error":1}""", RequestStatus.OK)]
    [InlineData("""{"token":"abc","error":"x"}""", RequestStatus.OK)] // the first member decides
    [InlineData("{}", RequestStatus.OK)]
    [InlineData("""[{"error":1}]""", RequestStatus.OK)]
    [InlineData("\"error\"", RequestStatus.OK)]
    [InlineData("42", RequestStatus.OK)]
    [InlineData("true", RequestStatus.OK)]
    [InlineData(" null", RequestStatus.OK)] // only the exact text "null" is an error
    [InlineData("""{"error":1""", RequestStatus.OK)] // not valid JSON
    [InlineData("<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>", RequestStatus.OK)]
    public void CheckResponse_judges_by_the_first_member_of_an_object(string? json, RequestStatus expected)
    {
        Assert.Equal(expected, Utility.CheckResponse(json));
    }

    [Fact]
    public void The_error_json_is_judged_an_error()
    {
        var errorJson = Utility.CreateJson(new Dictionary<string, string> { ["error"] = "Connection error" });
        Assert.Equal(RequestStatus.ERROR, Utility.CheckResponse(errorJson));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("[]", true)]
    [InlineData("[ ]", false)]
    [InlineData("{}", false)]
    [InlineData("null", false)]
    public void IsResponseEmpty_only_for_no_text_and_exactly_the_empty_brackets(string? json, bool expected)
    {
        Assert.Equal(expected, Utility.IsResponseEmpty(json));
    }

    [Theory]
    [InlineData("jan.kowalski@example.pl", true)]
    [InlineData("JAN.KOWALSKI@EXAMPLE.PL", true)]
    [InlineData("@ab.pl", true)] // empty part before the at sign, two-letter domain name
    [InlineData("o'brien+tag@sub.example.co.uk", true)]
    [InlineData("\"jan kowalski\"@example.pl", true)]
    [InlineData("jan@a.pl", false)] // one character before the last full stop
    [InlineData("jan@ab.p", false)] // a one-letter last part
    [InlineData(".jan@example.pl", false)]
    [InlineData("jan.@example.pl", false)]
    [InlineData("ja..n@example.pl", false)]
    [InlineData("jan@example.pl\n", false)] // the whole text must match
    [InlineData("jan@example", false)]
    [InlineData("", false)]
    public void IsEmailValid_matches_the_whole_address(string email, bool expected)
    {
        Assert.Equal(expected, Utility.IsEmailValid(email));
    }

    [Fact]
    public void A_hostile_address_is_refused_rather_than_hanging()
    {
        // The domain part backtracks heavily on this; the match time-out ends it.
        var hostile = "a@" + string.Concat(Enumerable.Repeat("a.", 50_000)) + "!";
        Assert.False(Utility.IsEmailValid(hostile));
    }

    [Fact]
    public void Random_strings_draw_the_whole_alphabet_from_the_shared_generator()
    {
        try
        {
            SharedRandom.Seed(7);
            var first = Utility.GenerateRandomString(8);
            SharedRandom.Seed(7);
            Assert.Equal(first, Utility.GenerateRandomString(8));
            Assert.Equal(8, first.Length);

            var many = Utility.GenerateRandomString(5000);
            Assert.All(many, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
            Assert.Equal(62, many.Distinct().Count());
            Assert.Equal("", Utility.GenerateRandomString(0));
            Assert.Equal("", Utility.GenerateRandomString(-3));
        }
        finally
        {
            SharedRandom.Seed(Environment.TickCount);
        }
    }
}

/// <summary>Runs a test under another current culture and puts the previous one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
