using BuildingActs.Engine;

namespace Engine.Tests.Assets;

public class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("resources").FullName;
    private readonly string _outside;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "lib", "dokumenty"));
        File.WriteAllText(Path.Combine(_root, "lib", "dokumenty.xml"), "<root/>");
        File.WriteAllBytes(Path.Combine(_root, "lib", "dokumenty", "12.pdf"), [1, 2, 3]);
        _outside = Path.Combine(_root, "secret.xml");
        File.WriteAllText(_outside, "<secret/>");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Loads_text_and_bytes_by_path_without_extension()
    {
        var resources = new Resources(Path.Combine(_root, "lib"), DiagnosticLog.InMemory());
        Assert.Equal("<root/>", resources.LoadText("dokumenty"));
        Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("dokumenty/12"));
        Assert.Null(resources.LoadBytes("dokumenty/13"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("dokumenty/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("dokumenty\\..\\..\\secret")]
    [InlineData("")]
    public void A_path_that_would_leave_the_resources_folder_is_refused(string path)
    {
        var log = DiagnosticLog.InMemory();
        var resources = new Resources(Path.Combine(_root, "lib"), log);
        Assert.Null(resources.LoadText(path));
        Assert.Null(resources.LoadBytes(path));
        Assert.Contains(log.Lines, l => l.Contains("refused"));
    }
}
