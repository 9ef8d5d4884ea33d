namespace Mirlix.Scenes;

/// <summary>
/// Where the scene services record the scene changes (a scene loaded, a scene closing) for a later crash report.
/// The crash reporter answers it.
/// </summary>
public interface ISceneBreadcrumbs
{
    /// <summary>Records a step the application took.</summary>
    void LeaveBreadcrumb(string breadcrumb);
}
