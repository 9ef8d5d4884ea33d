using System.Collections;
using Mirlix.Foundation.Objects;
using Norvane.Engine;

namespace Mirlix.Scenes.Transitions;

/// <summary>
/// A transition that captures the old scene into a texture while it fades out and, over the new scene, blends that
/// picture away through <see cref="material"/> on the target camera. The material's shader reads "_tex1" (the old
/// scene), "_startTime" (0), "_endTime" (the fade-in's length) and "_now" (seconds since the fade-in began).
/// Without a material the stages and timing run but nothing is drawn.
/// </summary>
public class ShaderSceneTransition : SceneTransition
{
    public Material? material;

    protected RenderTexture? _oldSceneTexture;
    protected List<Camera> _clonedCameras = new();
    protected Dictionary<Camera, ShaderProcessor> _shaderProcessors = new();

    /// <summary>The blend goes on the first camera whose name contains this text, else on the main camera.</summary>
    public string targetCameraName = "<unknown>";

    /// <summary>The picture of the old scene, while the transition holds one.</summary>
    public RenderTexture? OldSceneTexture => _oldSceneTexture;

    public IReadOnlyDictionary<Camera, ShaderProcessor> ShaderProcessors => _shaderProcessors;

    protected override void OnStartTransitionOut()
    {
        if (material is null)
        {
            return;
        }

        _oldSceneTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = "old scene" };
        foreach (var camera in Camera.AllCameras)
        {
            var clone = CameraUtils.CloneCamera(camera);
            EngineObject.KeepAcrossLoads(clone.SceneObject);
            clone.TargetTexture = _oldSceneTexture;
            clone.Render();
            _clonedCameras.Add(clone);
        }
    }

    protected override void OnStartTransitionIn()
    {
        foreach (var clone in _clonedCameras)
        {
            try
            {
                EngineObject.Destroy(clone.SceneObject);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        var clones = _clonedCameras;
        _clonedCameras = new List<Camera>();
        if (material is null)
        {
            return;
        }

        var cameras = Camera.AllCameras.Where(c => !clones.Contains(c)).ToList();
        var target = cameras.FirstOrDefault(c => c.Name.Contains(targetCameraName, StringComparison.Ordinal))
            ?? cameras.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera")
            ?? cameras.FirstOrDefault();
        _shaderProcessors = new Dictionary<Camera, ShaderProcessor>();
        if (target is null)
        {
            return;
        }

        var effect = new Material(material);
        effect.SetTexture("_tex1", _oldSceneTexture);
        effect.SetFloat("_startTime", 0f);
        effect.SetFloat("_endTime", transitionInMinimalDuration);
        effect.SetFloat("_now", _now - _transitionStartTime);
        var processor = target.SceneObject.AddComponent<ShaderProcessor>();
        processor.material = effect;
        _shaderProcessors[target] = processor;
        StartRoutine(UpdateShader(), "UpdateShader");
    }

    protected override void OnEndTransitionIn()
    {
        foreach (var processor in _shaderProcessors.Values)
        {
            EngineObject.Destroy(processor.material);
            EngineObject.Destroy(processor);
        }

        _shaderProcessors.Clear();
        EngineObject.Destroy(_oldSceneTexture);
        _oldSceneTexture = null;
    }

    private IEnumerator UpdateShader()
    {
        var start = Time.GameTime;
        var seconds = 0f;
        while (seconds < transitionInMinimalDuration)
        {
            foreach (var processor in _shaderProcessors.Values)
            {
                processor.material?.SetFloat("_now", seconds);
            }

            yield return null;
            seconds = Time.GameTime - start;
        }
    }
}
