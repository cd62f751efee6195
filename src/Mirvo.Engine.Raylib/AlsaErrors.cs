using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Linux's sound library prints a few dozen lines of its own to the terminal when it
/// finds no sound card. Its error handler is taken over before the device opens: the
/// lines are counted, the first one kept for the host's single line about it.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static int count;
    private static string? first;

    /// <summary>How many lines the sound library wanted to print.</summary>
    public static int lines => Volatile.Read(ref count);

    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnError);
    }

    /// <summary>What the first line was about, briefly; null when there was none.</summary>
    public static string? Summary()
    {
        int n = lines;
        if (n == 0) return null;
        return $"the sound library's {n} complaint{(n == 1 ? "" : "s")} kept off the terminal, the first {first}";
    }

    [GeneratedRegex("'?%[-+ #0-9.]*[a-zA-Z]'?")]
    private static partial Regex Directive();

    // The handler is variadic in C; its named arguments are all it needs.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        if (Interlocked.Increment(ref count) != 1) return;
        try
        {
            string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            // The format's arguments are out of reach here; its words without them are enough.
            string what = err != 0 ? Marshal.GetPInvokeErrorMessage(Math.Abs(err)) : Directive().Replace(Marshal.PtrToStringUTF8((nint)format) ?? "", "").Trim();
            first = what.Length == 0 ? $"in {where}" : $"in {where}: {what}";
        }
        catch (Exception)
        {
            first = "unreadable";
        }
    }
}
