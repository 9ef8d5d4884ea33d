using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Map;

/// <summary>Two meshes take turns scrolling their texture vertically, once per <see cref="speed"/> seconds each.</summary>
public class MapHauteUVAnimation : Component
{
    public MeshRenderer? MeshFirst;
    public MeshRenderer? MeshSecond;
    public float speed = 3f;
    public float offsetY;
    public bool isPlayMeshFirst = true;

    protected override void HandleUpdate()
    {
        offsetY += Time.DeltaTime / speed;
        if (offsetY > 1f)
        {
            offsetY = 0f;
            isPlayMeshFirst = !isPlayMeshFirst;
        }
        else if (offsetY < 0f)
        {
            offsetY = 1f;
            isPlayMeshFirst = !isPlayMeshFirst;
        }

        var renderer = isPlayMeshFirst ? MeshFirst : MeshSecond;
        renderer?.Material?.SetTextureOffset("_MainTex", new Vector2(0f, offsetY));
    }
}

/// <summary>Scrolls a texture sideways, once per |<see cref="speed"/>| seconds (leftwards for a negative speed).</summary>
public class MapSpaUVAnimation : Component
{
    public MeshRenderer? spaMeshRenderer;
    public float speed = -5f;
    public float offsetX;

    protected override void HandleUpdate()
    {
        offsetX += Time.DeltaTime / speed;
        if (offsetX > 1f)
        {
            offsetX = 0f;
        }
        else if (offsetX < 0f)
        {
            offsetX = 1f;
        }

        spaMeshRenderer?.Material?.SetTextureOffset("_MainTex", new Vector2(offsetX, 0f));
    }
}

/// <summary>Moves the texture of the second material of its renderer by a fixed step each frame.</summary>
public class MapTextPicMove : Component
{
    public float basePositionNumber = 0.0055f;
    public Vector2 TexOffset;

    private readonly List<Material> _materials = new();

    protected override void HandleUpdate()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        renderer.GetMaterials(_materials);
        if (_materials.Count < 2)
        {
            return;
        }

        var material = _materials[1];
        _materials.Clear();
        TexOffset = material.GetTextureOffset("_MainTex");
        TexOffset.X += basePositionNumber;
        material.SetTextureOffset("_MainTex", TexOffset);
    }
}

/// <summary>On a back-to-map button: logs the scene the player came back from.</summary>
public class SceneLockMapButtonFlurry : GameView
{
    [Inject]
    public GamePluginManager pluginMgr = null!;

    [Inject]
    public GameData gameData = null!;

    public void OnClick() => pluginMgr.SceneBackToMapFlurry(gameData.currentSceneId);
}
