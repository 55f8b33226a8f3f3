namespace BuildingActs.Pdf.Tests.Fixtures;

internal static class TestDocuments
{
    public static PdfDocument OpenAct() => Open(TestPdfs.Act);

    public static PdfDocument OpenLong() => Open(TestPdfs.Long);

    public static PdfDocument Open(byte[] bytes)
    {
        var result = PdfDocument.Open(bytes);
        Assert.True(result.Succeeded, $"open failed: {result.Error}");
        return result.Document!;
    }
}
