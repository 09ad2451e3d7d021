/* Test clip generation through the ffmpeg tool (argument lists, no shell). */
#include "clips.h"

#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/wait.h>
#include <unistd.h>

Clips clips;

int run_program(const char *const *arguments)
{
    pid_t child = fork();
    if (child < 0)
        return -1;
    if (child == 0) {
        execvp(arguments[0], (char *const *)arguments);
        _exit(127);
    }
    int status = 0;
    if (waitpid(child, &status, 0) < 0 || !WIFEXITED(status))
        return -1;
    return WEXITSTATUS(status);
}

/* Joins folder and name into `out`. */
static void join(char *out, const char *name)
{
    snprintf(out, CLIP_PATH_MAX, "%s/%s", clips.folder, name);
}

/* Encodes one lavfi source graph to `output` with H.264 and a key frame every `gop` frames. */
static int encode(const char *graph, const char *output, const char *gop)
{
    const char *arguments[] = {"ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", graph,
                               "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", gop, output, NULL};
    return run_program(arguments);
}

/* Two renditions of the steps picture as one HLS master playlist. */
static int encode_variants(void)
{
    char output[CLIP_PATH_MAX], segments[CLIP_PATH_MAX];
    join(output, "variant_%v.m3u8");
    join(segments, "variant_%v_%03d.ts");
    const char *arguments[] = {
        "ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
        "color=c=black:s=128x96:r=10:d=10,format=yuv420p,geq=lum=16+7*mod(N\\,30):cb=128:cr=128",
        "-map", "0:v", "-map", "0:v", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "10",
        "-s:v:0", "64x48", "-b:v:0", "100k", "-s:v:1", "128x96", "-b:v:1", "200k", "-f", "hls", "-hls_time", "1", "-hls_playlist_type", "vod",
        "-hls_segment_filename", segments, "-master_pl_name", "master.m3u8", "-var_stream_map", "v:0 v:1",
        output, NULL};
    return run_program(arguments);
}

int clips_make(void)
{
    snprintf(clips.folder, sizeof clips.folder, "/tmp/videoplugin-tests-XXXXXX");
    if (!mkdtemp(clips.folder))
        return -1;
    join(clips.pattern, "pattern.mp4");
    join(clips.steps, "steps.mp4");
    join(clips.halves, "halves.mp4");
    join(clips.audio, "audio.m4a");
    join(clips.text, "notes.mp4");
    join(clips.variants, "master.m3u8");
    FILE *text = fopen(clips.text, "w");
    if (!text || fputs("route notes, not a video\n", text) < 0 || fclose(text) != 0)
        return -1;
    const char *audio[] = {"ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                           "sine=d=1", "-c:a", "aac", clips.audio, NULL};
    if (run_program(audio) != 0)
        return -1;
    if (encode("testsrc2=s=320x240:r=30:d=2", clips.pattern, "30") != 0)
        return -1;
    if (encode("color=c=black:s=64x48:r=10:d=3,format=yuv420p,geq=lum=16+7*N:cb=128:cr=128", clips.steps, "10") != 0)
        return -1;
    if (encode("color=c=blue:s=64x64:r=10:d=1,drawbox=x=0:y=0:w=64:h=32:color=red:t=fill", clips.halves, "10") != 0)
        return -1;
    return encode_variants();
}

void clips_remove(void)
{
    if (!clips.folder[0])
        return;
    const char *arguments[] = {"rm", "-rf", clips.folder, NULL};
    run_program(arguments);
}
