using System.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The map component that shows a picture at the map position of a level.</summary>
public interface IMapImagesDisplayer
{
    void DisplayImageForLevel(int level, Texture2D image);
}

/// <summary>
/// Places the player's picture and the friends' pictures on the map, each at the level its owner reached. The
/// pictures come through the remote image cache; a picture that does not load, or a level of 0 or below, places
/// nothing. The map component that shows them is a component of the same object, brought by the scene.
/// </summary>
public class SocialMapView : GameView
{
    [Inject]
    public RemoteImageService remoteImageService = null!;

    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public RelationshipStateModel relationshipStateModel = null!;

    [Inject]
    public RelationshipsUpdateSignal relationshipsUpdateSignal = null!;

    [Inject]
    public SocialImageReadySignal socialImageReadySignal = null!;

    [Inject]
    public ISyncService syncService = null!;

    private IMapImagesDisplayer? _map;

    protected override void OnRegister()
    {
        base.OnRegister();
        _map = SceneObject.GetComponent<IMapImagesDisplayer>();
        if (_map is null)
        {
            EngineLog.Error("Cannot find a behaviour implementing the map images displayer interface");
        }

        ShowImagesOnMap();
    }

    protected override void AddListeners()
    {
        base.AddListeners();
        relationshipsUpdateSignal.AddListener(OnRelationshipsUpdated);
        socialImageReadySignal.AddListener(OnSocialImageReady);
    }

    protected override void RemoveListeners()
    {
        relationshipsUpdateSignal.RemoveListener(OnRelationshipsUpdated);
        socialImageReadySignal.RemoveListener(OnSocialImageReady);
        base.RemoveListeners();
    }

    public void ShowImagesOnMap()
    {
        ShowPlayerImage();
        ShowFriendsImages();
    }

    public void ShowPlayerImage()
    {
        var level = syncService.GetMaxProgress();
        if (socialStateModel.HasProfileImage())
        {
            StartRoutine(ShowImage(socialStateModel.GetProfileImage().value ?? "", level));
        }
    }

    public void ShowFriendsImages()
    {
        var ids = relationshipStateModel.GetFriends().Select(f => f.GetId()).ToList();
        EngineLog.Warning("MapPlayerView: Getting list of friends. Friend count " + ids.Count);
        StartRoutine(ShowFriends(ids));
    }

    private IEnumerator ShowFriends(List<string> ids)
    {
        EngineLog.Warning("MapPlayerView: Showing image thumbnails of friends per level");
        foreach (var id in ids)
        {
            StartRoutine(ShowImage(relationshipStateModel.GetFriendImage(id), relationshipStateModel.GetFriendMaxLevel(id)));
        }

        yield break;
    }

    private IEnumerator ShowImage(string address, int level)
    {
        if (string.IsNullOrEmpty(address))
        {
            yield break;
        }

        var request = remoteImageService.getCachedWWW(address);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error) || level <= 0 || _map is null)
        {
            yield break;
        }

        var picture = new Texture2D(2, 2);
        if (picture.LoadImage(request.Bytes))
        {
            _map.DisplayImageForLevel(level, picture);
        }
    }

    private void OnRelationshipsUpdated()
    {
        EngineLog.Log("MapView.OnRelationshipsUpdated triggered - Attempt to display friends images");
        ShowFriendsImages();
    }

    private void OnSocialImageReady(string image)
    {
    }
}
