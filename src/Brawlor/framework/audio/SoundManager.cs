using System.Collections;

namespace ExtensionX
{
    /// <summary>
    /// The audio manager with sounds looked up by resource path (cached for one scene) and background music
    /// that cross-fades: the old tune fades out over <see cref="fadeTime"/>, the new one fades in as long.
    /// </summary>
    public class SoundManager : AudioManager
    {
        public readonly Dictionary<string, AudioClip> effclips = new(StringComparer.Ordinal);
        private Routine? fade;
        public float oldVolume;
        public float fadeTime = 0.2f;
        /// <summary>The tunes <see cref="RandomNextMusic"/> draws from, set in the scene.</summary>
        public List<AudioClip> music = new();
        /// <summary>
        /// Tunes named by resource path, loaded into <see cref="music"/> when music is first drawn: a tune
        /// takes a moment to make, and the first frame need not wait for it.
        /// </summary>
        public List<string> musicPaths = new();

        private SceneManager? _scenes;
        private Action<Scene>? _onSceneLoaded;

        /// <summary>The running sound manager; made under "SuperManager" when there is no audio manager yet,
        /// null when the scene's audio manager is a plain one.</summary>
        public static new SoundManager? Instance
        {
            get
            {
                if (!HasInstance && EngineObject.FindObjectOfType<AudioManager>() == null)
                {
                    var host = SceneObject.Find("SuperManager") ?? new SceneObject("SuperManager");
                    var go = new SceneObject(typeof(SoundManager).FullName ?? nameof(SoundManager));
                    go.transform.SetParent(host.transform, false);
                    go.AddComponent<SoundManager>();
                }
                return AudioManager.Instance as SoundManager;
            }
        }

        /// <summary>True while a fade started by <see cref="RandomNextMusic"/> runs.</summary>
        public bool IsFading => fade != null && fade.IsRunning;

        protected override void OnEnable()
        {
            _scenes = EngineRuntime.Current.Scenes;
            _onSceneLoaded ??= OnSceneLoaded;
            _scenes.sceneLoaded += _onSceneLoaded;
        }

        protected override void OnDisable()
        {
            if (_scenes != null && _onSceneLoaded != null) _scenes.sceneLoaded -= _onSceneLoaded;
            _scenes = null;
            if (fade != null) { StopRoutine(fade); fade = null; }
            if (backgroundTeller != null) backgroundTeller.volume = 1f;
        }

        private void OnSceneLoaded(Scene scene) => effclips.Clear();

        /// <summary>The clip at <paramref name="path"/>, from the cache or the resource store; null (with a warning) when there is none.</summary>
        public AudioClip? GetClip(string path)
        {
            if (path != null && effclips.TryGetValue(path, out var hit) && hit != null) return hit;
            var clip = string.IsNullOrEmpty(path) ? null : Resources.Load<AudioClip>(path);
            if (clip == null)
            {
                Debug.LogWarning(string.Format("没有找到音效{0}", path));
                return null;
            }
            effclips[path!] = clip;
            return clip;
        }

        public void PlayEffectOneShot(string path) => PlayOneShot(GetClip(path));

        public void PlayMusic(string path, bool loop) => PlayBGaudio(GetClip(path), loop);

        /// <summary>Cross-fades to the tune at <paramref name="path"/>, loaded when the old one has faded out (so a tune still being made holds up no frame before then).</summary>
        public void FadeMusic(string path, bool loop) => StartRoutine(Fade(null, path, loop));

        public void FadeMusic(AudioClip? clip, bool loop) => StartRoutine(Fade(clip, null, loop));

        /// <summary>Cross-fades to a tune drawn from <see cref="music"/>, never the one playing unless it is the only one.</summary>
        public void RandomNextMusic()
        {
            LoadMusic();
            if (music.Count == 0) return;
            int index = GameRandom.Range(0, music.Count);
            var bg = backgroundTeller;
            if (bg != null && bg.isPlaying && ReferenceEquals(music[index], bg.clip)) index = (index + 1) % music.Count;
            fade = StartRoutine(Fade(music[index], null, true));
        }

        private void LoadMusic()
        {
            if (musicPaths.Count == 0) return;
            foreach (var path in musicPaths)
                if (Resources.Load<AudioClip>(path) is { } clip) music.Add(clip);
            musicPaths.Clear();
        }

        private IEnumerator Fade(AudioClip? clip, string? path, bool loop)
        {
            var bg = backgroundTeller;
            float t = fadeTime;
            while (t >= 0f)
            {
                if (bg != null) bg.volume = t / fadeTime;
                yield return null;
                t -= Time.deltaTime;
            }
            if (path != null && (clip = GetClip(path)) == null)
            {
                if (bg != null) bg.volume = 1f;
                yield break;
            }
            PlayBGaudio(clip, loop);
            while (t <= fadeTime)
            {
                if (bg != null) bg.volume = MathF.Max(0f, t / fadeTime);
                yield return null;
                t += Time.deltaTime;
            }
            if (bg != null) bg.volume = 1f;
        }
    }
}
