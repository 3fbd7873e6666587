/*
 * Gives AdapterStatus its two-way readiness result; a default, unset value reads as NotReady.
 */
namespace Kubrino.Platform.Sdk.Ads;

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
