/* Test harness: failure recording, the module stand-in fixture and texture read-back. */
#define GL_GLEXT_PROTOTYPES
#include "harness.h"

#include <math.h>
#include <stdarg.h>
#include <stdio.h>
#include <string.h>
#include <time.h>

#include <GL/gl.h>

int current_test_failures;

void check_failed(const char *file, int line, const char *format, ...)
{
    va_list args;
    va_start(args, format);
    printf("    %s:%d: ", file, line);
    vprintf(format, args);
    putchar('\n');
    va_end(args);
    current_test_failures++;
}

/* Event callback: records the id (any thread). */
static void on_event(void *arg, int32_t id)
{
    Recorder *recorder = arg;
    pthread_mutex_lock(&recorder->lock);
    if (recorder->event_count < 8)
        recorder->events[recorder->event_count++] = id;
    pthread_mutex_unlock(&recorder->lock);
}

/* Exception callback: records the first exception and counts all (any thread). */
static void on_exception(const char *type, const char *message, void *arg)
{
    Recorder *recorder = arg;
    pthread_mutex_lock(&recorder->lock);
    if (recorder->exception_count++ == 0) {
        snprintf(recorder->exception_type, sizeof recorder->exception_type, "%s", type);
        snprintf(recorder->exception_message, sizeof recorder->exception_message, "%s", message);
    }
    pthread_mutex_unlock(&recorder->lock);
}

int recorder_exceptions(Recorder *recorder)
{
    pthread_mutex_lock(&recorder->lock);
    int count = recorder->exception_count;
    pthread_mutex_unlock(&recorder->lock);
    return count;
}

int recorder_saw(Recorder *recorder, int32_t id)
{
    int seen = 0;
    pthread_mutex_lock(&recorder->lock);
    for (int i = 0; i < recorder->event_count; i++)
        seen |= recorder->events[i] == id;
    pthread_mutex_unlock(&recorder->lock);
    return seen;
}

void fixture_open(Fixture *fixture, const char *url, double start, int start_is_fraction, int interpolation)
{
    memset(fixture, 0, sizeof *fixture);
    pthread_mutex_init(&fixture->recorder.lock, NULL);
    fixture->player = start_is_fraction ? CreateVideoPlayerWithStartPercent(url, start, interpolation)
                                        : CreateVideoPlayer(url, start, interpolation);
    VideoPluginTestUseManualClock(fixture->player);
    fixture->base = GetVideoPlayerEventBase(fixture->player);
    fixture_register_callbacks(fixture);
}

void fixture_register_callbacks(Fixture *fixture)
{
    SetOnVideoEventCallback(fixture->player, on_event, &fixture->recorder);
    SetOnExceptionCallback(fixture->player, on_exception, &fixture->recorder);
}

void fixture_pump(Fixture *fixture)
{
    VideoRenderEventFunc render = GetRenderEventFunc();
    if (!fixture->init_sent && recorder_saw(&fixture->recorder, VideoEventPlaylistPrepared)) {
        render(fixture->base + VideoCommandInit);
        fixture->init_sent = 1;
    }
    render(fixture->base + VideoCommandRender);
    render(fixture->base + VideoCommandRenderAndUpdate);
}

/* Monotonic seconds. */
static double now_seconds(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec + (double)ts.tv_nsec * 1e-9;
}

int fixture_wait(Fixture *fixture, int (*done)(Fixture *, void *), void *context, double timeout)
{
    double deadline = now_seconds() + timeout;
    const struct timespec pause = {0, 2000000};
    for (;;) {
        fixture_pump(fixture);
        if (done(fixture, context))
            return 1;
        if (now_seconds() > deadline)
            return 0;
        nanosleep(&pause, NULL);
    }
}

/* Condition: Loaded was raised. */
static int is_loaded(Fixture *fixture, void *context)
{
    (void)context;
    return recorder_saw(&fixture->recorder, VideoEventLoaded);
}

int fixture_wait_loaded(Fixture *fixture)
{
    return fixture_wait(fixture, is_loaded, NULL, WAIT_TIMEOUT);
}

/* Condition: the plain texture shows steps frame *(int *)context. */
static int shows_frame(Fixture *fixture, void *context)
{
    int32_t name = GetTextureName(fixture->player);
    return name > 0 && texture_step_index(name, GetTextureWidth(fixture->player),
                                          GetTextureHeight(fixture->player)) == *(int *)context;
}

int fixture_wait_frame(Fixture *fixture, int index)
{
    return fixture_wait(fixture, shows_frame, &index, WAIT_TIMEOUT);
}

void fixture_close(Fixture *fixture)
{
    GetRenderEventFunc()(fixture->base + VideoCommandDestroy);
}

void texture_read(int32_t name, uint8_t *rgba)
{
    GLint previous = 0, alignment = 4;
    glGetIntegerv(GL_TEXTURE_BINDING_2D, &previous);
    glGetIntegerv(GL_PACK_ALIGNMENT, &alignment);
    glPixelStorei(GL_PACK_ALIGNMENT, 4);
    glBindTexture(GL_TEXTURE_2D, (GLuint)name);
    glGetTexImage(GL_TEXTURE_2D, 0, GL_RGBA, GL_UNSIGNED_BYTE, rgba);
    glBindTexture(GL_TEXTURE_2D, (GLuint)previous);
    glPixelStorei(GL_PACK_ALIGNMENT, alignment);
}

int texture_step_index(int32_t name, int width, int height)
{
    static uint8_t pixels[128 * 96 * 4];
    if (name <= 0 || width <= 0 || height <= 0 || width * height > 128 * 96)
        return -1;
    texture_read(name, pixels);
    const uint8_t *centre = &pixels[((height / 2) * width + width / 2) * 4];
    /* Luma 16 + 7n in limited range becomes grey 7n * 255 / 219. */
    return (int)lround(centre[1] / (7.0 * 255.0 / 219.0));
}
