using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A broken cube: its pieces take the cube's colour and fly apart, shrink away after two seconds, and the
/// object goes back to its pool after three (or is destroyed when it came from none). Taken again, its pieces
/// are back in the places and burst a newly built one has.
/// </summary>
public class DownCubePieceController : Component, IPooledObject
{
    /// <summary>Largest push of a piece along z (each piece takes a random share of it).</summary>
    public const float PieceForce = 1000f;

    /// <summary>Game seconds from the break to the shrink.</summary>
    public const float ShrinkDelay = 2f;

    /// <summary>Game seconds from the shrink to the end.</summary>
    public const float EndDelay = 1f;

    public AudioSource? audioSource;

    /// <summary>Break sounds; one is picked at random.</summary>
    public List<AudioClip> audioClips = [];

    private readonly List<Transform> _pieces = [];
    private readonly MaterialPropertyBlock _block = new();
    private readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> _startPose = [];

    // Game times of the shrink and the end; -1 when not pending. Kept here rather than in a routine, so a break
    // makes no routine object.
    private float _shrinkAt = -1f;
    private float _endAt = -1f;

    // True once the pieces have flown: a copy taken again from the pool is put back together first.
    private bool _spent;

    /// <summary>Colours the pieces, pushes them apart and starts the shrink and the removal.</summary>
    public void Init(float r, float g, float b, float a)
    {
        Haptics.PlayPreset(HapticPreset.SoftImpact);
        if (audioSource != null && audioClips.Count > 0)
        {
            audioSource.PlayOneShot(audioClips[World.Random.Range(0, audioClips.Count)]);
        }

        Colour(new Color(r, g, b, a));
        for (var i = 0; i < _pieces.Count; i++)
        {
            _pieces[i].SceneObject.GetComponent<Rigidbody3D>()?.AddForce(new Vector3(0f, 0f, World.Random.Range(-1f, 0f) * PieceForce));
        }

        _spent = true;
        _shrinkAt = World.Clock.Time + ShrinkDelay;
        _endAt = -1f;
    }

    /// <summary>
    /// A copy made ahead of need: its pieces get their burst when it is first taken, as a used copy's do, and
    /// carry a colour already, as a used copy's do, so that the first break colours them without making room.
    /// </summary>
    internal void ArmWhenTaken()
    {
        _spent = true;
        Colour(new Color(1f, 1f, 1f, 1f));
    }

    private void Colour(Color color)
    {
        CollectPieces();
        _block.Clear();
        _block.SetColor(ShaderProperty.Color, color);
        for (var i = 0; i < _pieces.Count; i++)
        {
            var renderer = _pieces[i].SceneObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                for (var slot = 0; slot < Math.Min(2, renderer.MaterialCount); slot++)
                {
                    renderer.SetPropertyBlock(_block, slot);
                }
            }
        }
    }

    /// <summary>Notes the pieces' places as built (the template calls this), to rebuild a copy that is used again.</summary>
    internal void KeepStartPose()
    {
        CollectPieces();
        _startPose.Clear();
        foreach (var piece in _pieces)
        {
            _startPose.Add((piece.LocalPosition, piece.LocalRotation, piece.LocalScale));
        }
    }

    void IPooledObject.OnObjectInstantiate()
    {
    }

    void IPooledObject.OnObjectGetFromPool()
    {
        if (!_spent || Transform.ChildCount == 0)
        {
            return;
        }

        CollectPieces();
        for (var i = 0; i < _pieces.Count && i < _startPose.Count; i++)
        {
            var (position, rotation, scale) = _startPose[i];
            var piece = _pieces[i];
            piece.KillTweens();
            piece.LocalPosition = position;
            piece.LocalRotation = rotation;
            piece.LocalScale = scale;
        }

        CubeTemplates.ArmPieces(Transform.GetChild(0), World.Random);
        _spent = false;
    }

    void IPooledObject.OnObjectReturnToPool()
    {
        _shrinkAt = -1f;
        _endAt = -1f;
    }

    protected override void Update()
    {
        var now = World.Clock.Time;
        if (_shrinkAt >= 0f && now >= _shrinkAt)
        {
            _shrinkAt = -1f;
            _endAt = now + EndDelay;
            for (var i = 0; i < _pieces.Count; i++)
            {
                _pieces[i].ScaleTo(Vector3.Zero, 0.5f);
            }
        }
        else if (_endAt >= 0f && now >= _endAt)
        {
            _endAt = -1f;
            if (ActionManager.ReturnItemToPool is { } toPool)
            {
                toPool(SceneObject, PoolType.BreakedDownCube);
            }
            else
            {
                SceneObject.Destroy(SceneObject);
            }
        }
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
}
