using System.Buffers.Binary;
using System.Runtime.InteropServices;
using BuildingActs.Pdf;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// What a text worker and its parent say over the worker's standard input and output, in
/// little-endian 32-bit lengths. The worker greets once (<see cref="Hello"/>); then for each act the
/// parent sends the file's length and bytes, and the worker answers with a status: Read, the page
/// count and each page as a length in UTF-16 units (-1: the page cannot be read) and the units, each
/// page sent as soon as it is read, so a long act is heard from all along;
/// NotOpened and why; or Failed. Text travels as UTF-16, exactly as the PDF layer gave it, so a lone
/// surrogate arrives as it left. Every length read is bounded: an answer out of bounds, cut short or
/// of an unknown status is garbage, and the worker is taken as lost.
/// </summary>
internal static class TextWorkerProtocol
{
    public static ReadOnlySpan<byte> Hello => "BAtw\u0001\0\0\0"u8;

    public const int MaxActBytes = 1 << 30;
    public const int MaxPages = 1 << 17;
    public const int MaxPageChars = 1 << 22;
    /// <summary>All pages of one act together: far beyond any act, well within memory.</summary>
    public const long MaxActChars = 1L << 27;

    public enum Status { Read = 0, NotOpened = 1, Failed = 2 }

    // ---- the parent's side ---------------------------------------------------------------

    public static async Task SendActAsync(Stream to, byte[] bytes, CancellationToken cancel)
    {
        if (bytes.Length is 0 or > MaxActBytes) throw new ArgumentOutOfRangeException(nameof(bytes), bytes.Length, "An act's file is empty or too large to send.");
        var length = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        await to.WriteAsync(length, cancel).ConfigureAwait(false);
        await to.WriteAsync(bytes, cancel).ConfigureAwait(false);
        await to.FlushAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>Throws <see cref="TextWorkerLostException"/> unless the greeting is this protocol's.</summary>
    public static async Task ReadHelloAsync(Stream from, CancellationToken cancel)
    {
        var hello = new byte[Hello.Length];
        await Exactly(from, hello, cancel).ConfigureAwait(false);
        if (!hello.AsSpan().SequenceEqual(Hello)) throw new TextWorkerLostException("it did not greet as a text worker");
    }

    /// <summary>One act's answer; throws <see cref="TextWorkerLostException"/> for one cut short or garbled.</summary>
    /// <param name="heard">Called each time a part of the answer (its status, page count, a page's length or units) is in.</param>
    public static async Task<ActText> ReadAnswerAsync(Stream from, CancellationToken cancel, Action? heard = null)
    {
        var word = new byte[4];
        switch ((Status)await Int(from, word, cancel, heard).ConfigureAwait(false))
        {
            case Status.NotOpened:
                int error = await Int(from, word, cancel, heard).ConfigureAwait(false);
                if (!Enum.IsDefined((PdfOpenError)error) || error == (int)PdfOpenError.None) throw Garbled($"an unknown open error {error}");
                return ActText.NotOpened((PdfOpenError)error);
            case Status.Failed:
                throw new TextWorkerLostException("it failed on the file");
            case Status.Read:
                break;
            case var other:
                throw Garbled($"an unknown status {(int)other}");
        }
        int count = await Int(from, word, cancel, heard).ConfigureAwait(false);
        if (count is < 0 or > MaxPages) throw Garbled($"{count} pages");
        var pages = new string?[count];
        long total = 0;
        byte[] units = [];
        for (int page = 0; page < count; page++)
        {
            int chars = await Int(from, word, cancel, heard).ConfigureAwait(false);
            if (chars == -1) continue;
            if (chars is < 0 or > MaxPageChars || (total += chars) > MaxActChars) throw Garbled($"a page of {chars} characters");
            if (units.Length < chars * 2) units = new byte[Math.Max(chars * 2, Math.Min(units.Length * 2, MaxPageChars * 2))];
            await Exactly(from, units.AsMemory(0, chars * 2), cancel, heard).ConfigureAwait(false);
            pages[page] = new string(MemoryMarshal.Cast<byte, char>(units.AsSpan(0, chars * 2)));
        }
        return ActText.Read(pages);
    }

    private static TextWorkerLostException Garbled(string what) => new($"its answer was garbled ({what})");

    private static async Task<int> Int(Stream from, byte[] word, CancellationToken cancel, Action? heard)
    {
        await Exactly(from, word, cancel, heard).ConfigureAwait(false);
        return BinaryPrimitives.ReadInt32LittleEndian(word);
    }

    private static async Task Exactly(Stream from, Memory<byte> into, CancellationToken cancel, Action? heard = null)
    {
        try { await from.ReadExactlyAsync(into, cancel).ConfigureAwait(false); }
        catch (EndOfStreamException) { throw new TextWorkerLostException("it ended before it answered"); }
        catch (IOException e) { throw new TextWorkerLostException($"its output failed ({e.Message})"); }
        heard?.Invoke();
    }

    // ---- the worker's side ---------------------------------------------------------------

    /// <summary>The next act's bytes; null once the parent has closed the pipe between acts.</summary>
    public static byte[]? ReceiveAct(Stream from)
    {
        Span<byte> length = stackalloc byte[4];
        int got = from.ReadAtLeast(length, 4, throwOnEndOfStream: false);
        if (got == 0) return null;
        if (got < 4) throw new EndOfStreamException("The act's length was cut short.");
        int size = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (size is <= 0 or > MaxActBytes) throw new InvalidDataException($"An act of {size} bytes.");
        var bytes = new byte[size];
        from.ReadExactly(bytes);
        return bytes;
    }

    public static void WriteInt(Stream to, int value)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        to.Write(word);
    }

    public static void WritePage(Stream to, string? text)
    {
        WriteInt(to, text?.Length ?? -1);
        if (text is not null) to.Write(MemoryMarshal.AsBytes(text.AsSpan()));
    }
}

/// <summary>A worker that gave no sound answer: it ended, was killed, or said something garbled.</summary>
internal sealed class TextWorkerLostException(string message) : Exception(message);
