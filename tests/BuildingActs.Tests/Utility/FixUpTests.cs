namespace BuildingActs.Tests.Utilities;

[Collection(LocalZoneCollection.Name)]
public sealed class FixUpTests : IDisposable
{
    private const string ImageBase = "https://images.example.test/";
    private static readonly DateTime Untouched = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    private readonly LocalZone _zone = new();
    private readonly string _previousImageBase = NetworkUtility.TEX_REQ;

    public FixUpTests() => NetworkUtility.TEX_REQ = ImageBase;

    public void Dispose()
    {
        NetworkUtility.TEX_REQ = _previousImageBase;
        _zone.Dispose();
    }

    public sealed class Post
    {
        public string? created_at;
        public DateTime created_at_date_time = Untouched;
        public string? hour;
        public DateTime? hour_date_time;
        public string? thumbnail;
        public object? picture;
    }

    public sealed class OnlyText { public string? created_at = "2024-05-01T10:00:00Z"; }

    public sealed class TextTarget
    {
        public string? created_at = "2024-05-01T10:00:00Z";
        public string created_at_date_time = "before";
    }

    [Theory]
    [InlineData("2024-05-01T10:00:00Z")]
    [InlineData("2024-05-01T10:00:00")] // no zone: taken as UTC
    [InlineData("2024-05-01 10:00")]
    [InlineData("2024-05-01T12:00:00.000+02:00")]
    [InlineData("01-05-2024T10:00:00Z")]
    [InlineData(" 2024-05-01T10:00:00Z ")]
    public void Created_at_becomes_the_same_instant_in_local_time(string text)
    {
        var post = new Post { created_at = text };
        Utility.FixDateTimeObject(post);
        Assert.Equal(DateTimeKind.Local, post.created_at_date_time.Kind);
        Assert.Equal(new DateTime(2024, 5, 1, 15, 30, 0, DateTimeKind.Local), post.created_at_date_time);
    }

    [Fact]
    public void Dates_in_the_current_cultures_form_are_read_too()
    {
        using var _ = new CultureScope("pl-PL");
        var post = new Post { created_at = "01.05.2024 10:00:00" };
        Utility.FixDateTimeObject(post);
        Assert.Equal(new DateTime(2024, 5, 1, 15, 30, 0, DateTimeKind.Local), post.created_at_date_time);
    }

    [Theory]
    [InlineData("14:30")]
    [InlineData("14:30:00Z")]
    [InlineData("16:30:00+02:00")]
    public void An_hour_alone_is_that_time_today_taken_as_UTC(string text)
    {
        var post = new Post { hour = text };
        var dayBefore = DateTime.UtcNow.Date;
        Utility.FixHourObject(post);
        var dayAfter = DateTime.UtcNow.Date;

        // The UTC day may turn during the call; either day is then right.
        var expected = new[] { dayBefore, dayAfter }.Select(d => DateTime.SpecifyKind(d.AddHours(14.5), DateTimeKind.Utc).ToLocalTime());
        Assert.Contains(post.hour_date_time!.Value, expected);
        Assert.Equal(Untouched, post.created_at_date_time);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("2024-13-01T10:00:00Z")]
    [InlineData("25:00")]
    public void An_unreadable_date_throws_and_leaves_the_record_as_it_was(string? text)
    {
        var post = new Post { created_at = text, hour = text };
        Assert.Throws<FormatException>(() => Utility.FixDateTimeObject(post));
        Assert.Throws<FormatException>(() => Utility.FixHourObject(post));
        Assert.Equal(Untouched, post.created_at_date_time);
        Assert.Null(post.hour_date_time);
    }

    [Fact]
    public void A_missing_or_mistyped_field_throws_before_anything_is_written()
    {
        Assert.Throws<ArgumentException>(() => Utility.FixDateTimeObject(new OnlyText()));
        Assert.Throws<ArgumentException>(() => Utility.FixHourObject(new OnlyText()));
        Assert.Throws<ArgumentException>(() => Utility.FixThumbnailURLObject(new Post(), "Thumbnail")); // names are case-sensitive

        var mistyped = new TextTarget();
        Assert.Throws<ArgumentException>(() => Utility.FixDateTimeObject(mistyped));
        Assert.Equal("before", mistyped.created_at_date_time);
    }

    [Fact]
    public void Date_list_stops_at_the_failing_record()
    {
        var posts = new List<Post>
        {
            new() { created_at = "2024-05-01T10:00:00Z" },
            new() { created_at = "garbage" },
            new() { created_at = "2024-05-01T10:00:00Z" },
        };
        Assert.Throws<FormatException>(() => Utility.FixDateTimeList(posts));
        Assert.Equal([new DateTime(2024, 5, 1, 15, 30, 0), Untouched, Untouched], posts.Select(p => p.created_at_date_time));

        Utility.FixDateTimeList(new List<Post>());
        Utility.FixHourList(new List<Post>());
        Utility.FixThumbnailURLList(new List<Post>(), "thumbnail");
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("thumbs/12.png", ImageBase + "thumbs/12.png")]
    public void A_thumbnail_path_gets_the_image_service_in_front(string? path, string? expected)
    {
        var post = new Post { thumbnail = path };
        Utility.FixThumbnailURLObject(post, "thumbnail");
        Assert.Equal(expected, post.thumbnail);
    }

    [Fact]
    public void A_second_pass_puts_the_image_service_in_front_again()
    {
        var post = new Post { thumbnail = "a.png", picture = "b.png" };
        Utility.FixThumbnailURLObject(post, "thumbnail");
        Utility.FixThumbnailURLObject(post, "thumbnail");
        Utility.FixThumbnailURLObject(post, "picture"); // a field typed object that holds a text
        Assert.Equal(ImageBase + ImageBase + "a.png", post.thumbnail);
        Assert.Equal(ImageBase + "b.png", post.picture);
    }

    [Fact]
    public void Thumbnail_list_stops_at_a_field_that_holds_no_text()
    {
        var posts = new List<Post> { new() { picture = "a.png" }, new() { picture = 5 }, new() { picture = "c.png" } };
        Assert.Throws<ArgumentException>(() => Utility.FixThumbnailURLList(posts, "picture"));
        Assert.Equal([ImageBase + "a.png", 5, "c.png"], posts.Select(p => p.picture));
    }

    [Fact]
    public void ArrayToList_keeps_the_order_and_refuses_other_element_types()
    {
        var first = new Post();
        var second = new Post();
        Assert.Equal(new Post?[] { first, null, second }, Utility.ArrayToList<Post?>(new object?[] { first, null, second }));
        Assert.Empty(Utility.ArrayToList<Post>(Array.Empty<object>()));
        Assert.Equal([3, 4], Utility.ArrayToList<int>(new[] { 3, 4 }));

        Assert.Throws<InvalidCastException>(() => Utility.ArrayToList<Post>(new object[] { first, "not a post" }));
        Assert.Throws<InvalidCastException>(() => Utility.ArrayToList<int>(new object?[] { 1, null }));
    }
}
