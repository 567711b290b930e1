using Mergefall.Game.Core;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// Loops the sound table's music row on a source of its own, for as long as the scene lives. It follows the
/// stored music switch ("Music_state") and volume ("music_volume"), scaled by the row's volume; the sound-effect
/// switches do not touch it.
/// </summary>
public class MusicLoop : Component
{
    public AudioManager? audioManager;

    private AudioSource? _source;
    private AudioContainer? _row;

    protected override void Start()
    {
        _row = audioManager?.GetAudioData(AudioType.Music);
        if (_row?.clip == null)
        {
            return;
        }

        _source = SceneObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Clip = _row.clip;
        _source.Loop = true;
        Apply();
        _source.Play();
        ActionManager.OnAudioSliderChanged += OnAudioSliderChanged;
    }

    protected override void OnDestroy() => ActionManager.OnAudioSliderChanged -= OnAudioSliderChanged;

    private void OnAudioSliderChanged(SettingButtonType type, float volume)
    {
        if (type == SettingButtonType.Music)
        {
            Apply();
        }
    }

    private void Apply()
    {
        if (_source == null || _row == null)
        {
            return;
        }

        _source.Volume = _row.clipVolume * PrefManager.GetMusicVolume();
        _source.Mute = !PrefManager.IsMusicActive();
    }
}
