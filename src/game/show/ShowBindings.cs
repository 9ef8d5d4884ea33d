using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Norvane.Injection;

namespace Mirlix.Game.Show;

/// <summary>The show and photo activities' rows of the game context: the album pick and the gallery save, shared
/// with the framework context, with their commands; the gallery; the studio's background signals; the cover
/// shoot's cover choice and camera reset.</summary>
public static class ShowBindings
{
    public static void Bind(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<RequestPickImageByAlbumSignal>().ToSingleton().CrossContext();
        binder.Bind<ResultPickImageByAlbumSignal>().ToSingleton().CrossContext();
        binder.Bind<PhotoAlbumSaveImageSignal>().ToSingleton().CrossContext();
        binder.Bind<CameraResetSignal>().ToSingleton();
        binder.Bind<CoverShootSelectCoverSignal>().ToSingleton();
        if (!binder.HasBinding<IPhotoGallery>())
        {
            binder.Bind<IPhotoGallery>().ToValue(new DesktopPhotoGallery()).CrossContext();
        }

        binder.Bind<PhotoInitBgImageByTypeSignal>().ToSingleton();
        binder.Bind<PhotoStudioBgImageMoveSignal>().ToSingleton();
        commands.Bind<PhotoAlbumSaveImageSignal>().To<PhotoAlbumSaveImageCommand>();
        commands.Bind<RequestPickImageByAlbumSignal>().To<RequestPickImageByAlbumCommand>();
    }
}
