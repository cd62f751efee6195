using System.Text;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The save file on disk and the small pieces of its format that both records
/// share. The file has no header and no version: its layout is the order in
/// which <see cref="PlayerData.Serialize"/> writes the fields.
/// </summary>
public static class SaveFile
{
    // Reading is strict, so broken bytes in a name fail the read instead of turning
    // into replacement characters; writing replaces, so any text can be saved.
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding lenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// The player's data from the file at <paramref name="path"/>. A missing file is
    /// a first run; a file that cannot be read is logged once and also gives a first
    /// run's data, so nothing half-read survives. Never throws.
    /// </summary>
    public static PlayerData Load(string path, SceneList sceneList) => Read(path, sceneList).data;

    /// <summary>
    /// Reads the save and says how it went. A damaged file is copied aside and gives a
    /// first run's data; a file that exists but cannot be opened at all (permissions,
    /// another program holding it) also gives a first run's data, but is reported as
    /// <see cref="SaveReadOutcome.Unreadable"/> so the caller can leave it alone until a
    /// later read succeeds. Never throws.
    /// </summary>
    public static SaveReadResult Read(string path, SceneList sceneList)
    {
        if (!File.Exists(path)) return new(FirstRun(sceneList), SaveReadOutcome.Missing, null);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open the save file \"{path}\": {e.Message} The file is left as it is and nothing is saved over it until it can be read.", e);
            return new(FirstRun(sceneList), SaveReadOutcome.Unreadable, e.Message);
        }
        try
        {
            using (stream)
            {
                if (stream.Length == 0) throw new InvalidDataException("The file is empty.");
                // A crash can leave a file whose blocks were allocated but never written;
                // zeros would otherwise read as a valid record with every option at 0.
                if (OnlyZeros(stream)) throw new InvalidDataException("The file holds nothing but zero bytes.");
                stream.Position = 0;
                using var reader = new BinaryReader(stream, strictUtf8);
                return new(PlayerData.Deserialize(reader, sceneList), SaveReadOutcome.Read, null);
            }
        }
        catch (IOException e) when (e is not EndOfStreamException)
        {
            // The disk failed under the read: the bytes may be fine, so treat it like a file that cannot be opened.
            Log.Error($"Could not read the save file \"{path}\": {e.Message} The file is left as it is and nothing is saved over it until it can be read.", e);
            return new(FirstRun(sceneList), SaveReadOutcome.Unreadable, e.Message);
        }
        catch (Exception e)
        {
            // The next save replaces the file, so keep the damaged one for whoever wants to recover it.
            string? kept = KeepDamaged(path);
            string keptText = kept == null ? "" : $"; the damaged file is kept as \"{kept}\"";
            Log.Error($"Could not read the save file \"{path}\": {e.Message} Starting with new progress{keptText}.", e);
            return new(FirstRun(sceneList), SaveReadOutcome.Damaged, e.Message, kept);
        }
    }

    public static string DamagedPathFor(string path) => path + ".damaged";

    private static string? KeepDamaged(string path)
    {
        try
        {
            File.Copy(path, DamagedPathFor(path), overwrite: true);
            return DamagedPathFor(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the record to a temporary file beside <paramref name="path"/>, forces it
    /// to the disk and only then puts it in place, so a save that fails at any point
    /// leaves the previous file whole. A failure is logged, not retried.
    /// </summary>
    public static bool Save(string path, PlayerData data) => Save(path, data, out _);

    /// <inheritdoc cref="Save(string, PlayerData)"/>
    public static bool Save(string path, PlayerData data, out string? problem)
    {
        Exception? fault = null;
        bool ok;
        try
        {
            ok = AtomicFile.Write(path, stream =>
            {
                using var writer = new BinaryWriter(stream, lenientUtf8, leaveOpen: true);
                data.Serialize(writer);
                writer.Flush();
            }, out problem);
        }
        catch (Exception e)
        {
            // A record that cannot be written must not stop the game either; the old file stays whole.
            fault = e;
            problem = e.Message;
            ok = false;
        }
        if (!ok)
        {
            string text = $"Could not save the player's data to \"{path}\": {problem}";
            if (fault != null) Log.Error(text, fault);
            else Log.Error(text);
        }
        return ok;
    }

    /// <summary>
    /// Where a save is written before it replaces the file. A fixed name, so a
    /// temporary file left by a crash is simply overwritten by the next save.
    /// </summary>
    public static string TempPathFor(string path) => AtomicFile.TempPathFor(path);

    /// <summary>A text: its UTF-8 byte length as a 7-bit-encoded number, then the bytes.</summary>
    internal static void WriteText(BinaryWriter writer, string text)
    {
        byte[] bytes = lenientUtf8.GetBytes(text);
        writer.Write7BitEncodedInt(bytes.Length);
        writer.Write(bytes);
    }

    internal static string ReadText(BinaryReader reader, string what)
    {
        long at = reader.BaseStream.Position;
        int length;
        try
        {
            length = reader.Read7BitEncodedInt();
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"The length of the {what} at byte {at} is not a valid 7-bit number.", e);
        }
        long left = Remaining(reader);
        if (length < 0 || length > left)
        {
            throw new InvalidDataException($"The {what} at byte {at} claims {length} bytes, but only {left} are left.");
        }
        byte[] bytes = reader.ReadBytes(length);
        try
        {
            return strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"The {what} at byte {at} is not valid UTF-8.", e);
        }
    }

    internal static int ReadCount(BinaryReader reader, string what)
    {
        long at = reader.BaseStream.Position;
        int count = reader.ReadInt32();
        if (count < 0) throw new InvalidDataException($"The {what} at byte {at} is negative ({count}).");
        return count;
    }

    /// <summary>Refuses a count whose entries could not fit in what is left, before anything is sized by it.</summary>
    internal static void CheckCountFits(BinaryReader reader, int count, int minBytesEach, string what)
    {
        long left = Remaining(reader);
        if (count > left / minBytesEach)
        {
            throw new InvalidDataException($"The {what} is {count}, but only {left} bytes are left at byte {reader.BaseStream.Position}.");
        }
    }

    private static long Remaining(BinaryReader reader) => reader.BaseStream.Length - reader.BaseStream.Position;

    private static PlayerData FirstRun(SceneList sceneList)
    {
        var data = new PlayerData(sceneList);
        data.unlockedBranches.Add(ProgressionBranch.Default);
        return data;
    }

    private static bool OnlyZeros(Stream stream)
    {
        Span<byte> buffer = stackalloc byte[4096];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            if (buffer[..n].ContainsAnyExcept((byte)0)) return false;
        }
        return true;
    }
}
