/*
 * Checks that music tracks that name a file are decoded anew on each read, and that the music
 * director passes over a file it cannot decode. The first test reads the shipped library from the
 * class fixture. The second writes two sound files and a library into a temporary folder, then
 * steps the director through three scenes on an AudioRig, whose frames also move the audio clock.
 */
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Resources;
using NAudio.Wave;

namespace Kelvaris.Client.Services.Tests.Audio;

/// <summary>Music tracks name their files and are decoded only when they are about to play, and let go of after.</summary>
public sealed class MusicFileTests(ShippedSoundsRig shipped) : IClassFixture<ShippedSoundsRig>
{
    [Fact]
    public void The_shipped_library_holds_no_decoded_track_and_every_read_decodes_its_file_anew()
    {
        // OfType drops null entries, so a playlist without an intense track adds nothing to the
        // list.
        var tracks = shipped.Library.Playlists.SelectMany(p => p!.Tracks.Append(p.Intense)).OfType<Track>().ToList();

        Assert.NotEmpty(tracks);
        Assert.All(tracks, t => Assert.True(t.clip is null && t.file is not null && t.HasClip, t.file?.Path));
        var first = tracks[0].Clip!;
        var again = tracks[0].Clip!;
        Assert.NotSame(first, again);
        Assert.Equal((first.Name, first.FrameCount), (again.Name, again.FrameCount));
    }

    [Fact]
    public void The_director_skips_an_unreadable_file_plays_a_readable_one_and_lets_go_of_it_when_the_scene_changes()
    {
        using var content = new TempFolder();
        var music = Directory.CreateDirectory(Path.Combine(content.Path, "Audio", "Music")).FullName;
        File.WriteAllText(Path.Combine(music, "broken.wav"), "not a sound");
        // Three seconds of 16-bit mono silence: 8000 samples × 2 bytes × 3. The using block closes
        // the writer, which completes the file before the library is loaded.
        using (var writer = new WaveFileWriter(Path.Combine(music, "good.wav"), new WaveFormat(8000, 16, 1)))
            writer.Write(new byte[8000 * 2 * 3], 0, 8000 * 2 * 3);
        File.WriteAllText(Path.Combine(content.Path, "Audio", "Lib.json"),
            """
            { "playlists": [
              { "scene": "Home", "tracks": [ { "clip": "Audio/Music/broken" } ], "loopSingle": true },
              { "scene": "Map", "tracks": [ { "clip": "Audio/Music/broken" }, { "clip": "Audio/Music/good" } ], "loopSingle": true } ] }
            """);
        using var rig = new AudioRig(content.Path);
        var library = AudioAssets.Prepare(rig.Host.Runtime.Resources).Load<MusicLibrary>("Audio/Lib")!;
        var broken = library.Playlists[0]!.Tracks[0]!;
        rig.Music.UseLibrary(library);

        rig.Music.SetScene(MusicScene.Home);
        rig.RunFor(1.0);
        Assert.Empty(rig.Output.Plays);
        // The first test finds HasClip true for tracks that were not decoded yet, so false here
        // shows that the failed read is remembered on the track.
        Assert.False(broken.HasClip);

        rig.Music.SetScene(MusicScene.Map);
        rig.RunFor(1.0);

        Assert.Equal(["Audio/Music/good"], rig.Output.Plays.Select(p => p.Clip));
        // Either of the two music sources may hold the track, so the check takes whichever has a
        // clip.
        Assert.Equal("Audio/Music/good", rig.Source("musicA")!.Clip?.Name ?? rig.Source("musicB")!.Clip?.Name);

        rig.Music.SetScene(MusicScene.None);
        // Runs half a second past the fade length, so the fade-out is over before both sources are
        // checked for a clip.
        rig.RunFor(MusicDirector.FadeSeconds + 0.5);

        Assert.Null(rig.Source("musicA")!.Clip);
        Assert.Null(rig.Source("musicB")!.Clip);
    }
}
