using Mirlix.Server;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

// The signals of the social accounts, the social network and the friends. Nothing in this build dispatches the
// social-network ones: a real social-network provider would, at the moments their names give.

/// <summary>The social-network provider finished its set-up.</summary>
public class SocialNetworkInitSignal : Signal
{
}

/// <summary>A social-network login ended: logged in, and the provider's text.</summary>
public class SocialNetworkLoginCompletedSignal : Signal<bool, string>
{
}

/// <summary>A user's picture arrived: the user id and the picture.</summary>
public class SocialNetworkPhotoSignal : Signal<string, Texture2D>
{
}

/// <summary>An app request ended: succeeded, and the provider's text.</summary>
public class SocialNetworkAppRequestSignal : Signal<bool, string>
{
}

/// <summary>The user's display name is known.</summary>
public class SocialNetworkUserNameReadySignal : Signal<string>
{
}

/// <summary>The user's e-mail address is known.</summary>
public class SocialNetworkUserEmailReadySignal : Signal<string>
{
}

/// <summary>The server confirmed the link of an account the player signed in with.</summary>
public class SocialNetworkServerVerificationCompleteSignal : Signal<SocialNetwork>
{
}

/// <summary>The player's profile picture is known: its address.</summary>
public class SocialImageReadySignal : Signal<string>
{
}

/// <summary>The first sign-in result of the platform's game services: success and the social id.</summary>
public class SocialServiceAuthenticateSignal : Signal<bool, string>
{
}

/// <summary>An account link with the server started.</summary>
public class SocialSyncStartedSignal : Signal
{
}

/// <summary>An account link with the server ended without a switch of player.</summary>
public class SocialSyncCompletedSignal : Signal
{
}

/// <summary>Asks for the social progress to be reported; nothing sends it in this build.</summary>
public class ReportSocialProgressSignal : Signal
{
}

/// <summary>Friends' scores were stored: the ids of the score rows (level config ids).</summary>
public class RelationshipsScoresUpdateSignal : Signal<HashSet<string>>
{
}

/// <summary>A synchronisation brought new friend rows.</summary>
public class RelationshipsUpdateSignal : Signal
{
}
