namespace ExtensionX
{
    public enum AudioGroup
    {
        All = 0,
        Background = 1,
        Effect = 2,
        UI = 3,
    }

    /// <summary>
    /// The game's two sound outputs (interface and effect sounds; background music), routed through the mixer,
    /// and the three stored volume settings. A setting's key is also the name of the mixer parameter it drives.
    /// </summary>
    public class AudioManager : MonoSingleton<AudioManager>
    {
        public static readonly ResKey MixerPath = new("AudioMixer/M_O_AudioMixer");
        public const string EffectKey = "EffectVolume";
        public const string UiKey = "UiVolume";
        public const string BackgroundKey = "BackgroundVolume";

        public float uiVolume = 0.8f;
        public float effectVolume = 0.8f;
        /// <summary>Default background volume; also the level that un-muting restores to every group.</summary>
        public float backgroundVolme = 0.8f;
        public AudioMixer? mixer;
        public AudioSource? uiEffectTeller;
        public AudioSource? backgroundTeller;

        protected float curUI = -1f;
        protected float curEffect = -1f;
        protected float curBackground = -1f;

        public float UIVolume => curUI;
        public float EffectVolume => curEffect;
        public float BackgroundVolme => curBackground;

        public override void Init()
        {
            if (mixer == null) mixer = Resources.Load<AudioMixer>(MixerPath);
            if (uiEffectTeller == null) uiEffectTeller = gameObject.AddComponent<AudioSource>();
            if (backgroundTeller == null) backgroundTeller = gameObject.AddComponent<AudioSource>();
            if (mixer != null)
            {
                var ui = mixer.FindMatchingGroups("UI");
                if (ui.Length > 0) uiEffectTeller.outputAudioMixerGroup = ui[0];
                var bg = mixer.FindMatchingGroups("Master/Background");
                if (bg.Length > 0) backgroundTeller.outputAudioMixerGroup = bg[0];
            }
            curUI = uiVolume;
            curEffect = effectVolume;
            curBackground = backgroundVolme;
        }

        protected override void Start()
        {
            SetVolume(Prefs.GetFloat(EffectKey, effectVolume), AudioGroup.Effect);
            SetVolume(Prefs.GetFloat(UiKey, uiVolume), AudioGroup.UI);
            SetVolume(Prefs.GetFloat(BackgroundKey, backgroundVolme), AudioGroup.Background);
        }

        /// <summary>Sets, applies and stores one group's volume (0..1), or all three for <see cref="AudioGroup.All"/>.</summary>
        public void SetVolume(float v, AudioGroup group)
        {
            if (mixer == null) return;
            if (group < AudioGroup.All || group > AudioGroup.UI) return;
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
            float db = ToDecibels(v);
            if (group is AudioGroup.Effect or AudioGroup.All) Apply(ref curEffect, EffectKey, v, db);
            if (group is AudioGroup.UI or AudioGroup.All) Apply(ref curUI, UiKey, v, db);
            if (group is AudioGroup.Background or AudioGroup.All) Apply(ref curBackground, BackgroundKey, v, db);
        }

        /// <summary>0..1 maps onto −50..0 dB; 0 itself is silence, so that off and mute are really quiet.</summary>
        public static float ToDecibels(float v) => v <= 0f ? AudioMixer.MinDb : (v - 1f) * 50f;

        private void Apply(ref float current, string key, float v, float db)
        {
            current = v;
            mixer!.SetFloat(key, db);
            Prefs.SetFloat(key, v);
        }

        public float GetDefaultVolume(AudioGroup group) => group switch
        {
            AudioGroup.Background => backgroundVolme,
            AudioGroup.Effect => effectVolume,
            AudioGroup.UI => uiVolume,
            _ => -1f,
        };

        public void SetMute(bool mute) => SetVolume(mute ? 0f : backgroundVolme, AudioGroup.All);

        /// <summary>Plays <paramref name="clip"/> on the background source, replacing what it played.</summary>
        public void PlayBGaudio(AudioClip? clip, bool loop)
        {
            if (backgroundTeller == null) return;
            backgroundTeller.Stop();
            backgroundTeller.clip = clip;
            backgroundTeller.loop = loop;
            if (clip != null) backgroundTeller.Play();
        }

        /// <summary>Plays <paramref name="clip"/> once on the interface/effect source at that source's volume.</summary>
        public void PlayOneShot(AudioClip? clip)
        {
            if (clip == null || uiEffectTeller == null) return;
            uiEffectTeller.PlayOneShot(clip);
        }

        /// <summary>Plays <paramref name="clip"/> once on the interface/effect source at <paramref name="volume"/> times its volume.</summary>
        public void PlayOneShot(AudioClip? clip, float volume)
        {
            if (clip == null || uiEffectTeller == null) return;
            uiEffectTeller.PlayOneShot(clip, volume);
        }
    }
}
