/*
 * Preloaded into the game and the bare window alike, so both are timed by one signal: the moment a frame
 * reaches the X server. Under Xvfb, software GL's swap ends in XShmPutImage. Every present writes
 * "Present at N ns" (CLOCK_MONOTONIC, the clock .NET's Stopwatch reads) to stderr.
 * bench/desktop-figures.sh builds it at run time: gcc -shared -fPIC -O2 present-shim.c -ldl
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <time.h>
#include <unistd.h>

/* Xlib's types are passed through untouched, so plain pointers and integers stand in for them. */
typedef int (*put_image)(void *display, unsigned long drawable, void *gc, void *image, int src_x, int src_y,
                         int dst_x, int dst_y, unsigned int width, unsigned int height, int send_event);

int XShmPutImage(void *display, unsigned long drawable, void *gc, void *image, int src_x, int src_y, int dst_x,
                 int dst_y, unsigned int width, unsigned int height, int send_event)
{
    static put_image real;
    if (!real) real = (put_image)dlsym(RTLD_NEXT, "XShmPutImage");
    int result = real(display, drawable, gc, image, src_x, src_y, dst_x, dst_y, width, height, send_event);
    struct timespec now;
    clock_gettime(CLOCK_MONOTONIC, &now);
    char line[64];
    int n = snprintf(line, sizeof line, "Present at %lld ns\n", (long long)now.tv_sec * 1000000000LL + now.tv_nsec);
    if (write(2, line, n) < 0) { /* nobody listening: nothing to do */ }
    return result;
}
