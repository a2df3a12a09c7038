using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>The sound templates: one object per sound name carrying its generated clip.</summary>
public static class SoundTemplates
{
    public static string PathOf(string name) => EPrefabType.Sound.FolderPrefix() + name;

    /// <summary>
    /// Registers "Prefabs/Audio/&lt;name&gt;" for every generated sound, leaving alone any template already
    /// registered under such a path; starts building the clips in the background.
    /// </summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var log = host.Logger(typeof(SoundClips));
        foreach (var name in SoundClips.Names)
        {
            var path = PathOf(name);
            if (host.Templates.Contains(path)) continue;
            host.Templates.Register(path, h =>
            {
                var go = h.CreateObject(name);
                // The music is long in the making: its object is out at once and it starts playing when it is built.
                if (name == SoundClips.Bgm && !SoundClips.TryGetBuilt(name, out _))
                    go.AddComponent(new LSoundClip { ClipBuilding = SoundClips.WhenBuilt(name, log) });
                else
                    go.AddComponent(new LSoundClip { mAudioClip = SoundClips.Get(name) });
                return go;
            });
        }
        SoundClips.WarmUp(log);
    }
}
