using Engine;

namespace Game;

/// <summary>The persistent sound player.</summary>
public sealed class SoundManager : Behaviour
{
    static SoundManager? mInstance;

    public static SoundManager instance
    {
        get
        {
            if (mInstance.IsAlive()) return mInstance;
            var go = new GameObject("SoundManager");
            go.Transform.LocalPosition = new System.Numerics.Vector3(9999999, 9999999, 9999999);
            mInstance = go.AddComponent<SoundManager>();
            DontDestroyOnLoad(go);
            return mInstance;
        }
    }

    // The clip is loaded but never played.
    public void PlaySoundCircleIn() { }

    public void PlaySoundCircleOut() { }
}
