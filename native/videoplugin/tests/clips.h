/*
 * Test clips, made with the ffmpeg command-line tool into a temporary folder
 * at the start of the run.
 *   pattern:  testsrc2 320x240, 30 fps, 2 s
 *   steps:    64x48, 10 fps, 3 s; frame n is uniform grey with luma 16 + 7n
 *   halves:   64x64, 10 fps, 1 s; top half red, bottom half blue
 *   audio:    1 s of sine tone, no video stream
 *   text:     a text file that is no media at all
 *   variants: HLS master playlist, 10 s in 1 s segments, of the steps picture with frame n showing
 *             n mod 30, at 64x48 (variant 0) and 128x96 (variant 1)
 */
#ifndef TEST_CLIPS_H
#define TEST_CLIPS_H

#define CLIP_PATH_MAX 512

typedef struct Clips {
    char folder[CLIP_PATH_MAX / 2]; /* short, so that folder + file name always fits a path */
    char pattern[CLIP_PATH_MAX];
    char steps[CLIP_PATH_MAX];
    char halves[CLIP_PATH_MAX];
    char audio[CLIP_PATH_MAX];
    char text[CLIP_PATH_MAX];
    char variants[CLIP_PATH_MAX];
} Clips;

/* The clips of this run (valid after clips_make). */
extern Clips clips;

/* Makes every clip; 0 on success. */
int clips_make(void);
/* Removes the folder and everything in it. */
void clips_remove(void);
/* Runs a program with the given argument list (NULL-terminated) and waits; its exit status. */
int run_program(const char *const *arguments);

#endif
