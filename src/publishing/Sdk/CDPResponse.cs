/*
 * Three choices with explicit numbers; a field left unset reads as LOCAL.
 */
namespace Mirlix.Publishing.Sdk;

public enum CDPResponse
{
    LOCAL = 0,
    REMOTE = 1,
    INTERNAL_WEXA = 2,
}
