/*
 * Two change reasons with explicit numbers, so reordering the names keeps their values.
 */
namespace Mirlix.Publishing.Sdk;

public enum CDPReason
{
    SERVER_CHANGE = 0,
    ACCOUNT_CHANGE = 1,
}
