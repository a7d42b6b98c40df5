/*
 * Plays its object's audio source on each PopButton message, while Singleton keeps the first live
 * copy across scene loads and removes later ones.
 */
using Game.App;
using Platform;
using Platform.Audio;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>Plays the button pop on every "PopButton", in every scene.</summary>
public sealed class AudioManager : Component
{
    private static AudioManager? _instance;

    public static AudioManager? instance => Singleton.Live(ref _instance);

    public AudioSource? audioPlayer { get; private set; }

    /// <summary>
    /// Silent until OnStart has found the source.
    /// </summary>
    public void OnPopButton(BusMessage rMessage) => audioPlayer?.Play();

    protected override void OnAdded()
    {
        // Subscribed before the claim, which may destroy this object as a later copy; OnDisable
        // takes the handler off again.
        Bus.subscribe(GameMessages.PopButton, OnPopButton);
        Singleton.Claim(ref _instance, this);
    }

    protected override void OnStart()
    {
        Log.Info("AudioManager Started");
        audioPlayer = Owner.GetComponent<AudioSource>();
    }

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.PopButton, OnPopButton);
}
