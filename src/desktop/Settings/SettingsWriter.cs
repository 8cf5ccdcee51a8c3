/*
 * Serialises a HostSettings to indented JSON in the form HostSettings.Parse reads, and stores it
 * as a file. Save prepares the folder, has ToJson build the complete text in memory and only then
 * hands the bytes to AtomicFile. Controls and enums are written by name, so Control.ToString and
 * Control.TryParse must agree for bindings to survive a save and reload.
 */
using System.Text;
using System.Text.Json;
using Silverback.Platform;

namespace Silverback.Desktop.Settings;

/// <summary>Writes the host's settings file: every setting and every binding, atomically (a crash mid-write keeps the old file).</summary>
public static class SettingsWriter
{
    public static void Save(HostSettings settings, string path)
    {
        // Made absolute first, because a bare file name has an empty directory part that
        // CreateDirectory rejects. The result is null only for a root path.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(ToJson(settings)));
    }

    public static string ToJson(HostSettings s)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its
        // buffered text, and without that ToArray would miss the end of the JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // WriteNumber throws on NaN or infinity, so float settings must be finite.
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            // A size of 0 means none was chosen. Parse accepts widths from 160 and heights from
            // 120, so a written 0 would cause a warning at every load.
            if (s.WindowWidth > 0 && s.WindowHeight > 0)
            {
                w.WriteNumber("windowWidth", s.WindowWidth);
                w.WriteNumber("windowHeight", s.WindowHeight);
            }

            w.WriteNumber("frameCap", s.FrameCap);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteBoolean("shadows", s.Shadows);
            w.WriteNumber("shadowMapSize", s.ShadowMapSize);
            w.WriteNumber("mouseSensitivity", s.MouseSensitivity);
            w.WriteBoolean("invertY", s.InvertY);
            w.WriteString("touchControls", s.TouchControls.ToString());
            w.WriteString("mouseLook", s.Bindings.MouseLook.ToString());
            w.WriteStartObject("buttons");
            // A button without controls is written as [], which ReadButtons takes as deliberately
            // unbound rather than as a request for the default.
            foreach (ButtonBinding b in s.Bindings.Buttons)
            {
                w.WriteStartArray(b.Name);
                foreach (Control c in b.Controls) w.WriteStringValue(c.ToString());
                w.WriteEndArray();
            }

            w.WriteEndObject();
            w.WriteStartObject("axes");
            foreach (AxisBinding a in s.Bindings.Axes)
            {
                w.WriteStartObject(a.Name);
                w.WriteStartArray("negative");
                foreach (Control c in a.Negative) w.WriteStringValue(c.ToString());
                w.WriteEndArray();
                w.WriteStartArray("positive");
                foreach (Control c in a.Positive) w.WriteStringValue(c.ToString());
                w.WriteEndArray();
                // Null is written out because ReadAxes keeps the default for a missing "pad": a
                // "Horizontal" axis with its stick removed would otherwise get LeftX back on the
                // next load.
                if (a.PadAxis is { } pad) w.WriteString("pad", pad.ToString());
                else w.WriteNull("pad");
                w.WriteNumber("padScale", a.PadScale);
                w.WriteString("mouse", a.Mouse.ToString());
                w.WriteNumber("mouseScale", a.MouseScale);
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
