using System.Collections;
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A broken cube: its pieces take the cube's colour and fly apart, shrink away after two seconds, and the
/// object is destroyed after three.
/// </summary>
public class DownCubePieceController : Component
{
    /// <summary>Largest push of a piece along z (each piece takes a random share of it).</summary>
    public const float PieceForce = 1000f;

    private static readonly WaitForSeconds ShrinkDelay = new(2f);
    private static readonly WaitForSeconds DestroyDelay = new(1f);

    public AudioSource? audioSource;

    /// <summary>Break sounds; one is picked at random.</summary>
    public List<AudioClip> audioClips = [];

    private readonly List<Transform> _pieces = [];
    private readonly MaterialPropertyBlock _block = new();

    /// <summary>Colours the pieces, pushes them apart and starts the shrink and the removal.</summary>
    public void Init(float r, float g, float b, float a)
    {
        Haptics.PlayPreset(HapticPreset.SoftImpact);
        if (audioSource != null && audioClips.Count > 0)
        {
            audioSource.PlayOneShot(audioClips[World.Random.Range(0, audioClips.Count)]);
        }

        CollectPieces();
        _block.Clear();
        _block.SetColor(ShaderProperty.Color, new Color(r, g, b, a));
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i].SceneObject;
            var renderer = piece.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                for (var slot = 0; slot < Math.Min(2, renderer.MaterialCount); slot++)
                {
                    renderer.SetPropertyBlock(_block, slot);
                }
            }

            piece.GetComponent<Rigidbody3D>()?.AddForce(new Vector3(0f, 0f, World.Random.Range(-1f, 0f) * PieceForce));
        }

        StartRoutine(Vanish());
    }

    private void CollectPieces()
    {
        _pieces.Clear();
        if (Transform.ChildCount == 0)
        {
            return;
        }

        var holder = Transform.GetChild(0);
        for (var i = 0; i < holder.ChildCount; i++)
        {
            _pieces.Add(holder.GetChild(i));
        }
    }

    private IEnumerator Vanish()
    {
        yield return ShrinkDelay;
        for (var i = 0; i < _pieces.Count; i++)
        {
            _pieces[i].ScaleTo(Vector3.Zero, 0.5f);
        }

        yield return DestroyDelay;
        SceneObject.Destroy(SceneObject);
    }
}
