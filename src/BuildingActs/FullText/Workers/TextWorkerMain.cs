using BuildingActs.Engine.Raylib;
using BuildingActs.Pdf;
using static BuildingActs.FullText.Workers.TextWorkerProtocol;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// The program started as a text worker: it reads acts from standard input and answers with their
/// page text on standard output (<see cref="TextWorkerProtocol"/>), one act at a time, with a PDF
/// layer of its own, below normal priority. It ends when its input closes (its parent ended or has
/// no more work). Nothing else may write to its standard output.
/// </summary>
internal static class TextWorkerMain
{
    /// <summary>The hidden first argument that makes the program a worker.</summary>
    public const string Option = "--text-worker";

    public static bool Wants(string[] args) => args is [Option];

    public static int Run()
    {
        ProcessPriority.LowerThisProcess();
        using var input = Console.OpenStandardInput();
        using var output = new BufferedStream(Console.OpenStandardOutput(), 1 << 16);
        var stalls = TextWorkerStalls.FromEnvironment();
        try
        {
            output.Write(Hello);
            output.Flush();
            while (ReceiveAct(input) is { } bytes)
            {
                Answer(bytes, output, stalls);
                output.Flush();
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            // The parent went away or spoke garbage: there is nobody to answer.
            Console.Error.WriteLine($"Text worker: {e.GetType().Name}: {e.Message}");
            return 2;
        }
    }

    private static void Answer(byte[] bytes, Stream output, TextWorkerStalls stalls)
    {
        var opened = PdfDocument.OpenAsync(bytes, PdfPriority.Idle).GetAwaiter().GetResult();
        if (opened.Document is not { } document)
        {
            WriteInt(output, (int)Status.NotOpened);
            WriteInt(output, (int)opened.Error);
            return;
        }
        using (document)
        {
            Task<string?>[] reads;
            try
            {
                reads = new Task<string?>[document.PageCount];
                for (int page = 0; page < reads.Length; page++) reads[page] = InProcessActText.PageText(document, page, default);
            }
            catch (Exception e) when (e is not IOException)
            {
                Failed(output, e);
                return;
            }
            WriteInt(output, (int)Status.Read);
            WriteInt(output, reads.Length);
            // Each page goes out as soon as it is read, while the owner thread reads the next: the parent
            // takes a worker silent for long as hung, so progress must not wait in the buffer.
            foreach (var read in reads)
            {
                string? text;
                try { text = read.GetAwaiter().GetResult(); }
                catch (Exception e) when (e is not IOException)
                {
                    // Half an answer is out: the parent reads the rest as garbage and the act as lost.
                    Console.Error.WriteLine($"Text worker: {e.GetType().Name}: {e.Message}");
                    throw new IOException("A page failed mid-answer.", e);
                }
                stalls.Before(text);
                WritePage(output, text);
                output.Flush();
            }
        }
    }

    private static void Failed(Stream output, Exception e)
    {
        Console.Error.WriteLine($"Text worker: {e.GetType().Name}: {e.Message}");
        WriteInt(output, (int)Status.Failed);
    }
}
