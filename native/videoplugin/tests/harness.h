/*
 * Test harness: checks that record failures, and a fixture that plays the
 * module's part for one player (callbacks, Init on PlaylistPrepared, the
 * per-frame Render + RenderAndUpdate + pull) on the test's GL thread.
 */
#ifndef TEST_HARNESS_H
#define TEST_HARNESS_H

#include <pthread.h>
#include <stdatomic.h>
#include <stdint.h>

#include "video_plugin.h"

/* Seconds a decoder gets to reach a state before the test fails. */
#define WAIT_TIMEOUT 10.0

/* Records a failed check of the running test. */
void check_failed(const char *file, int line, const char *format, ...) __attribute__((format(printf, 3, 4)));

#define CHECK(condition, ...)                                                                                  \
    do {                                                                                                       \
        if (!(condition))                                                                                      \
            check_failed(__FILE__, __LINE__, __VA_ARGS__);                                                     \
    } while (0)
#define CHECK_NEAR(actual, expected, tolerance, what)                                                          \
    CHECK(fabs((double)(actual) - (double)(expected)) <= (tolerance), "%s: %.6f, expected %.6f +- %g", what,    \
          (double)(actual), (double)(expected), (double)(tolerance))

/* What the callbacks of one player saw. */
typedef struct Recorder {
    pthread_mutex_t lock;
    int32_t events[8];
    int event_count;
    int exception_count;
    char exception_type[64];
    char exception_message[512];
} Recorder;

typedef struct Fixture {
    VideoPlayerHandle player;
    int32_t base;
    int init_sent;
    Recorder recorder;
} Fixture;

/* Creates a player on a manual clock and registers the recorder; start is seconds or a fraction. */
void fixture_open(Fixture *fixture, const char *url, double start, int start_is_fraction, int interpolation);
/* Registers the fixture's recorder as the player's event and exception callbacks. */
void fixture_register_callbacks(Fixture *fixture);
/* One module frame: Init when PlaylistPrepared came, then Render and RenderAndUpdate. */
void fixture_pump(Fixture *fixture);
/* Pumps until `done(fixture, context)` holds or the timeout passes; whether it held. */
int fixture_wait(Fixture *fixture, int (*done)(Fixture *, void *), void *context, double timeout);
/* Waits for Loaded; whether it came. */
int fixture_wait_loaded(Fixture *fixture);
/* Waits until the plain texture shows frame `index` of the steps clip; whether it did. */
int fixture_wait_frame(Fixture *fixture, int index);
/* Queues Destroy for the player. */
void fixture_close(Fixture *fixture);
/* Number of exceptions seen so far. */
int recorder_exceptions(Recorder *recorder);
/* Whether event `id` was seen. */
int recorder_saw(Recorder *recorder, int32_t id);

/* Reads a texture back; `rgba` holds its width x height x 4 bytes, row 0 = texture row 0. */
void texture_read(int32_t name, uint8_t *rgba);
/* The steps clip's frame index shown in a texture (from its centre pixel), -1 when unreadable. */
int texture_step_index(int32_t name, int width, int height);

/* Failed checks of the running test. */
extern int current_test_failures;

typedef struct TestCase {
    const char *name;
    void (*run)(void);
} TestCase;

#endif
