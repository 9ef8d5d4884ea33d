using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Photos;

/// <summary>Asks for a gallery save of the file at a path.</summary>
public class PhotoAlbumSaveImageSignal : Signal<string>
{
}

/// <summary>Carries the index of the next shot.</summary>
public class CameraResetSignal : Signal<int>
{
}
