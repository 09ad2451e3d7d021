/*
 * Test runner: makes the GL context and the clips, runs every test (or those
 * whose name contains argv[1]) and ends with "N passed, N failed".
 */
#include <stdio.h>
#include <string.h>

#include "clips.h"
#include "gl_context.h"
#include "harness.h"

extern const TestCase loading_tests[], clock_tests[], texture_tests[], failure_tests[], variant_tests[],
    network_tests[], decode_thread_tests[], looping_tests[], corrupt_media_tests[], frame_queue_tests[],
    opening_tests[];

int main(int argc, char **argv)
{
    const char *filter = argc > 1 ? argv[1] : "";
    if (gl_context_create() != 0)
        return 2;
    if (clips_make() != 0) {
        fprintf(stderr, "cannot make the test clips with ffmpeg\n");
        clips_remove();
        return 2;
    }
    const TestCase *groups[] = {loading_tests, clock_tests, texture_tests, failure_tests, variant_tests, network_tests,
                                decode_thread_tests, looping_tests, corrupt_media_tests, frame_queue_tests, opening_tests};
    int passed = 0, failed = 0;
    for (unsigned g = 0; g < sizeof groups / sizeof groups[0]; g++) {
        for (const TestCase *test = groups[g]; test->name; test++) {
            if (!strstr(test->name, filter))
                continue;
            current_test_failures = 0;
            test->run();
            printf("%s %s\n", current_test_failures ? "FAIL" : "PASS", test->name);
            fflush(stdout);
            if (current_test_failures)
                failed++;
            else
                passed++;
        }
    }
    clips_remove();
    gl_context_destroy();
    printf("%d passed, %d failed\n", passed, failed);
    return failed ? 1 : 0;
}
