using Game.App;
using Platform;
using Platform.Audio;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>Plays the button pop on every "PopButton", in every scene.</summary>
public sealed class AudioManager : Component
{
    private static AudioManager? _instance;
    private static World? _world;

    public static AudioManager? instance
    {
        get
        {
            if (_instance is { Owner.IsDestroyed: false })
            {
                return _instance;
            }

            _instance = _world?.FindFirst<AudioManager>();
            if (_instance is not null)
            {
                _world!.DontDestroyOnLoad(_instance.Owner);
            }

            return _instance;
        }
    }

    public AudioSource? audioPlayer { get; private set; }

    public void OnPopButton(BusMessage rMessage) => audioPlayer?.Play();

    protected override void OnAdded()
    {
        _world = World;
        Bus.subscribe(GameMessages.PopButton, OnPopButton);
        if (_instance is not { Owner.IsDestroyed: false })
        {
            _instance = this;
            World.DontDestroyOnLoad(Owner);
        }
        else if (_instance != this)
        {
            World.Destroy(Owner);
        }
    }

    protected override void OnStart()
    {
        Log.Info("AudioManager Started");
        audioPlayer = Owner.GetComponent<AudioSource>();
    }

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.PopButton, OnPopButton);
}
