using Mergefall.Game.Core;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Time = Mergefall.Platform.Timing.Time;

namespace Mergefall.Game.Services;

/// <summary>
/// The component on every pooled sound source. It follows the stored sound-effect volume, scaled by its row's
/// volume, and mutes its source while the game's time is stopped.
/// </summary>
public class PoolableSound : Component
{
    public AudioSource? source;

    public AudioContainer? currentSoundContainer;

    /// <summary>The pool's entry for this source: what a holder hands back to <see cref="AudioManager.ReturnToPool"/>.</summary>
    public AudioPool? entry;

    private bool _subscribed;

    /// <summary>Binds the row and listens to the hub's time-scale and volume changes.</summary>
    public void Init(AudioContainer container, AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(audioSource);
        currentSoundContainer = container;
        source = audioSource;
        if (!_subscribed)
        {
            _subscribed = true;
            ActionManager.OnTimeScaleChanged += OnTimeScaleChanged;
            ActionManager.OnAudioSliderChanged += OnAudioSliderChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ActionManager.OnTimeScaleChanged -= OnTimeScaleChanged;
            ActionManager.OnAudioSliderChanged -= OnAudioSliderChanged;
        }
    }

    private void OnTimeScaleChanged()
    {
        if (source != null && !source.IsDestroyed)
        {
            source.Enabled = Time.TimeScale != 0f;
        }
    }

    // The stored volume is read rather than the one passed: a switch change passes the volume unchanged.
    private void OnAudioSliderChanged(SettingButtonType type, float volume)
    {
        if (type == SettingButtonType.SoundFX && source != null && currentSoundContainer != null)
        {
            source.Volume = currentSoundContainer.clipVolume * PrefManager.GetSoundFXVolume();
        }
    }
}
