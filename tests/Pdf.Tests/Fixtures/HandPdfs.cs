using System.Text;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>PDFs written object by object, for structures no generator writes on purpose: a page
/// tree with no pages, an encryption dictionary naming a security handler nobody implements.
/// The cross-reference table is exact, so PDFium reads them as they are and repairs nothing.</summary>
internal static class HandPdfs
{
    private const string Catalog = "<< /Type /Catalog /Pages 2 0 R >>";
    private const string OnePage = "<< /Type /Pages /Kids [3 0 R] /Count 1 >>";
    private const string Page = "<< /Type /Page /Parent 2 0 R /MediaBox [0 0 595 842] >>";

    /// <summary>A well-formed document whose page tree holds no page.</summary>
    public static byte[] NoPages { get; } = Write(["<< /Type /Catalog /Pages 2 0 R >>", "<< /Type /Pages /Kids [] /Count 0 >>"], "");

    /// <summary>One blank page, encrypted by a security handler PDFium does not know.</summary>
    public static byte[] UnknownSecurityHandler { get; } = Write(
        [Catalog, OnePage, Page, "<< /Filter /SomeUnknownHandler /V 1 /R 2 /Length 40 /P -4 >>"],
        " /Encrypt 4 0 R /ID [<0123456789ABCDEF0123456789ABCDEF> <0123456789ABCDEF0123456789ABCDEF>]");

    /// <summary>The same page, not encrypted: shows the writer itself is sound.</summary>
    public static byte[] Blank { get; } = Write([Catalog, OnePage, Page], "");

    private static byte[] Write(string[] objects, string trailerExtra)
    {
        var pdf = new StringBuilder("%PDF-1.4\n");
        var offsets = new int[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            offsets[i] = pdf.Length;   // all ASCII: characters are bytes
            pdf.Append($"{i + 1} 0 obj\n{objects[i]}\nendobj\n");
        }
        int xref = pdf.Length;
        pdf.Append($"xref\n0 {objects.Length + 1}\n0000000000 65535 f \n");
        foreach (int offset in offsets) pdf.Append($"{offset:D10} 00000 n \n");
        pdf.Append($"trailer\n<< /Size {objects.Length + 1} /Root 1 0 R{trailerExtra} >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.ASCII.GetBytes(pdf.ToString());
    }
}
