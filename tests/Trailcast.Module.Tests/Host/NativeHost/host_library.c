/*
 * A host's native library "TrailcastBridge" as a console's host would write it in C: the 22
 * callback registrations (each keeps a plain function pointer), "IsTablet", and test hooks that
 * set the answer of "IsTablet" and call the registered callbacks from a thread of the library's own.
 */
#include <pthread.h>
#include <stddef.h>

#define REGISTRATIONS 22

typedef void (*any_callback)(void);

static any_callback slots[REGISTRATIONS];
static int tablet = 1;
static int called_on_own_thread;

#define REGISTRATION(name, slot) \
    void name(any_callback callback) { slots[slot] = callback; }

REGISTRATION(SetOnSetUsesMetricSystemCallback, 0)
REGISTRATION(SetOnSystemVolumeChangeCallback, 1)
REGISTRATION(SetOnShowErrorCallback, 2)
REGISTRATION(SetOnDismissErrorCallback, 3)
REGISTRATION(SetOnSetRadioPlayerTrackInfoCallback, 4)
REGISTRATION(SetOnSetRadioPlayerLikedCallback, 5)
REGISTRATION(SetOnSetRadioPlayerDislikedCallback, 6)
REGISTRATION(SetOnSetRadioPlayerPlaybackStateCallback, 7)
REGISTRATION(SetOnSetRadioPlayerSkipEnabledCallback, 8)
REGISTRATION(SetOnSetRadioPlayerProgressCallback, 9)
REGISTRATION(SetOnSetRadioPlayerStationCallback, 10)
REGISTRATION(SetOnSetTargetSpeedCallback, 11)
REGISTRATION(SetOnSetTargetInclineCallback, 12)
REGISTRATION(SetOnSetByodBikeInstructionsVisible, 13)
REGISTRATION(SetOnSetScanningHeartRateDevicesCallback, 14)
REGISTRATION(SetOnSetHeartRateDevicesCallback, 15)
REGISTRATION(SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback, 16)
REGISTRATION(SetOnSetScanningHeadphoneDevicesCallback, 17)
REGISTRATION(SetOnSetHeadphoneDevicesCallback, 18)
REGISTRATION(SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback, 19)
REGISTRATION(SetOnSetCountdownVisible, 20)
REGISTRATION(SetOnSetCountdownValue, 21)

int IsTablet(void) { return tablet; }

void HostTest_SetTablet(int value) { tablet = value; }

/* How many of the 22 registrations hold a callback. */
int HostTest_RegisteredCount(void)
{
    int count = 0;
    for (int i = 0; i < REGISTRATIONS; i++)
        count += slots[i] != NULL;
    return count;
}

static void *call_callbacks(void *unused)
{
    (void)unused;
    ((void (*)(int))slots[0])(1);
    ((void (*)(int, const char *, const char *, int, int))slots[2])(7, "Belt", "Check the belt", 2, 0);
    ((void (*)(double))slots[11])(4.5);
    ((void (*)(int))slots[21])(3);
    ((void (*)(const char *))slots[15])("[{\"id\":\"hr-1\",\"name\":\"Brustgurt \xc3\xa9\",\"state\":4}]");
    called_on_own_thread = 1;
    return NULL;
}

/* Calls a few callbacks from a new thread and waits for it; 0 when they ran, -1 when one is missing. */
int HostTest_CallFromOwnThread(void)
{
    if (!slots[0] || !slots[2] || !slots[11] || !slots[15] || !slots[21])
        return -1;
    pthread_t thread;
    if (pthread_create(&thread, NULL, call_callbacks, NULL) != 0)
        return -1;
    pthread_join(thread, NULL);
    return called_on_own_thread ? 0 : -1;
}
