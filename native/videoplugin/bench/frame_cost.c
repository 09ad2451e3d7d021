/*
 * Frame cost bench: CPU per decoded and presented frame of the library
 * against `ffmpeg -i CLIP -f null -` on the same clip, measured side by side.
 * The library plays the clip on a manual clock stepped one frame at a time,
 * as fast as frames come, through the render events a host would queue.
 * Usage: videoplugin_frame_cost CLIP   (under an X display, e.g. xvfb-run)
 */
#define _DEFAULT_SOURCE /* wait4 */
#include <math.h>
#include <stdio.h>
#include <sys/resource.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

#include "gl_context.h"
#include "video_plugin.h"

/* CPU seconds of a resource usage record. */
static double cpu_seconds(const struct rusage *usage)
{
    return (double)usage->ru_utime.tv_sec + (double)usage->ru_utime.tv_usec * 1e-6 + (double)usage->ru_stime.tv_sec +
           (double)usage->ru_stime.tv_usec * 1e-6;
}

/* Process CPU seconds so far, all threads. */
static double process_cpu(void)
{
    struct rusage usage;
    getrusage(RUSAGE_SELF, &usage);
    return cpu_seconds(&usage);
}

static double wall_seconds(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec + (double)ts.tv_nsec * 1e-9;
}

/* CPU seconds of `ffmpeg -i clip -f null -`, or a negative value when it fails. */
static double reference_cpu(const char *clip)
{
    const char *arguments[] = {"ffmpeg", "-hide_banner", "-loglevel", "error", "-i", clip, "-f", "null", "-", NULL};
    pid_t child = fork();
    if (child == 0) {
        execvp(arguments[0], (char *const *)arguments);
        _exit(127);
    }
    int status = 0;
    struct rusage usage;
    if (child < 0 || wait4(child, &status, 0, &usage) < 0 || !WIFEXITED(status) || WEXITSTATUS(status) != 0)
        return -1.0;
    return cpu_seconds(&usage);
}

/* A short pause between polls. */
static void nap(void)
{
    const struct timespec pause = {0, 200000};
    nanosleep(&pause, NULL);
}

static int prepared;

static void on_event(void *arg, int32_t id)
{
    (void)arg;
    if (id == VideoEventPlaylistPrepared)
        prepared = 1;
}

static void on_exception(const char *type, const char *message, void *arg)
{
    (void)arg;
    fprintf(stderr, "%s: %s\n", type, message);
}

/* Plays the whole clip frame by frame; returns CPU seconds and sets *frames. */
static double library_cpu(const char *clip, int *frames)
{
    VideoPlayerHandle player = CreateVideoPlayer(clip, 0.0, 0);
    VideoPluginTestUseManualClock(player);
    SetOnVideoEventCallback(player, on_event, NULL);
    SetOnExceptionCallback(player, on_exception, NULL);
    VideoRenderEventFunc render = GetRenderEventFunc();
    int32_t base = GetVideoPlayerEventBase(player);
    double start_cpu = process_cpu(), deadline = wall_seconds() + 120.0;
    int init_sent = 0;
    while (!IsFirstFrameAvailable(player) && wall_seconds() < deadline) {
        if (prepared && !init_sent) {
            render(base + VideoCommandInit);
            init_sent = 1;
        }
        render(base + VideoCommandRenderAndUpdate);
        nap();
    }
    double step = 1.0 / GetFrameRate(player), duration = (double)GetTotalDurationUs(player) / 1e6;
    SetRate(player, 1.0);
    *frames = 1;
    int32_t last_name = GetTextureName(player);
    while (GetCurrentItemTime(player) + step < duration - 1e-6 && wall_seconds() < deadline) {
        VideoPluginTestAdvanceClock(player, step);
        while (IsBuffering(player) && wall_seconds() < deadline) {
            render(base + VideoCommandRender);
            nap();
        }
        render(base + VideoCommandRender);
        render(base + VideoCommandRenderAndUpdate);
        int32_t name = GetTextureName(player);
        if (name != last_name)
            (*frames)++;
        last_name = name;
    }
    double used = process_cpu() - start_cpu;
    render(base + VideoCommandDestroy);
    return used;
}

int main(int argc, char **argv)
{
    if (argc != 2) {
        fprintf(stderr, "usage: %s CLIP\n", argv[0]);
        return 2;
    }
    if (gl_context_create() != 0)
        return 2;
    int frames = 0;
    double started = wall_seconds();
    double library = library_cpu(argv[1], &frames);
    double library_wall = wall_seconds() - started;
    double reference = reference_cpu(argv[1]);
    gl_context_destroy();
    if (reference < 0.0 || frames < 2) {
        fprintf(stderr, "measurement failed\n");
        return 1;
    }
    double library_ms = library * 1000.0 / frames, reference_ms = reference * 1000.0 / frames;
    printf("frames %d\n", frames);
    printf("library   %.2f ms CPU per frame (%.1f frames/s wall)\n", library_ms, frames / library_wall);
    printf("reference %.2f ms CPU per frame (ffmpeg -f null)\n", reference_ms);
    printf("ratio     %.2f\n", library_ms / reference_ms);
    return 0;
}
