#!/usr/bin/env bash
# Release builds: a self-contained folder per platform (no .NET needed on the player's machine), with raylib's
# native library from the Raylib-cs package, and an archive of it named with the version.
#   build/release.sh                      # linux-x64 win-x64 osx-x64 osx-arm64
#   build/release.sh linux-x64 osx-arm64  # only these
# Output: out/release/arrowsong-VERSION-RID/ and its archive (.tar.gz on Linux, .zip on Windows and macOS).
# Untrimmed: the song list and the settings are read with reflection-based System.Text.Json, which trimming turns off.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
out=out/release
# the release's own intermediate folders: a publish for another platform never disturbs the checkout's build
work=$out/work
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Arrowsong/Arrowsong.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
mkdir -p "$out"

die() { echo "release: $*" >&2; exit 1; }

for rid in "${rids[@]}"; do
  case $rid in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) die "unknown platform '$rid' (linux-x64, win-x64, osx-x64 or osx-arm64)" ;;
  esac
  [ "$rid" = linux-x64 ] || command -v zip >/dev/null 2>&1 || die "the $rid archive is a zip file: install zip (apt-get install zip)"
done

# byte values (decimal) of LEN bytes at OFFSET of FILE, space separated
bytes() { od -An -tu1 -j "$2" -N "$3" "$1" | tr -s ' \n' ' ' | sed 's/^ //; s/ $//'; }

# a little-endian number of LEN bytes at OFFSET
le() { local v=0 i=0; for b in $(bytes "$1" "$2" "$3"); do v=$(( v + (b << (8 * i)) )); i=$((i + 1)); done; echo $v; }

# checks that FILE is a native program or library for the platform
check_native() {
  local file=$1 rid=$2
  [ -f "$file" ] || die "$rid: $file is missing"
  case $rid in
    linux-x64)
      [ "$(bytes "$file" 0 4)" = "127 69 76 70" ] || die "$rid: $file is not an ELF file"
      [ "$(le "$file" 18 2)" = 62 ] || die "$rid: $file is not built for x86-64" ;;
    win-x64)
      [ "$(bytes "$file" 0 2)" = "77 90" ] || die "$rid: $file is not a Windows program"
      local pe; pe=$(le "$file" 60 4)
      [ "$(bytes "$file" "$pe" 4)" = "80 69 0 0" ] || die "$rid: $file has no PE header"
      [ "$(le "$file" $((pe + 4)) 2)" = $((0x8664)) ] || die "$rid: $file is not built for x64" ;;
    osx-x64|osx-arm64)
      local want; [ "$rid" = osx-x64 ] && want=$((0x01000007)) || want=$((0x0100000c))
      case "$(bytes "$file" 0 4)" in
        "207 250 237 254") [ "$(le "$file" 4 4)" = "$want" ] || die "$rid: $file is built for another processor" ;;
        "202 254 186 190")
          # a universal file: a big-endian list of the processors it holds
          local n; n=$(od -An -tu1 -j 4 -N 4 "$file" | awk '{print $1*16777216+$2*65536+$3*256+$4}')
          local found=no
          for ((k = 0; k < n; k++)); do
            local cpu; cpu=$(od -An -tu1 -j $((8 + 20 * k)) -N 4 "$file" | awk '{print $1*16777216+$2*65536+$3*256+$4}')
            [ "$cpu" = "$want" ] && found=yes
          done
          [ $found = yes ] || die "$rid: $file does not hold code for the $rid processor" ;;
        *) die "$rid: $file is not a Mach-O file" ;;
      esac ;;
  esac
}

# the game paints its own icon (its lane arrows); a framework-dependent build of this machine writes the files
icons=$work/icons
dotnet build "$project" -c Release --artifacts-path "$work/host" -v quiet -nologo >/dev/null
host_dll=$(find "$work/host/bin" -name arrowsong.dll | head -n 1)
[ -n "$host_dll" ] || die "the icon painter was not built"
for ext in png icns; do dotnet "$host_dll" icon --out "$icons/arrowsong.$ext"; done

summary=()
for rid in "${rids[@]}"; do
  name=arrowsong-$version-$rid
  stage=$out/$name
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    osx-*) app=$stage/Arrowsong.app; files=$app/Contents/MacOS ;;
    *) files=$stage ;;
  esac
  echo "release: publishing $rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:PublishTrimmed=false \
    -p:DebugType=none -p:DebugSymbols=false --artifacts-path "$work/$rid" -o "$files" -v quiet -nologo >/dev/null

  case $rid in
    linux-x64)
      check_native "$files/arrowsong" "$rid"
      check_native "$files/libraylib.so" "$rid"
      cp "$icons/arrowsong.png" "$stage/arrowsong.png"
      cp build/linux/arrowsong.desktop build/linux/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/arrowsong" "$stage/install-desktop-entry.sh"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz ;;
    win-x64)
      check_native "$files/arrowsong.exe" "$rid"
      check_native "$files/raylib.dll" "$rid"
      (cd "$out" && zip -qr "$name.zip" "$name")
      archive=$out/$name.zip ;;
    osx-*)
      check_native "$files/arrowsong" "$rid"
      check_native "$files/libraylib.dylib" "$rid"
      mkdir -p "$app/Contents/Resources"
      cp "$icons/arrowsong.icns" "$app/Contents/Resources/arrowsong.icns"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Contents/Info.plist"
      chmod +x "$files/arrowsong"
      # zip keeps the program's execute bit and the bundle's links
      (cd "$stage" && zip -qry "../$name.zip" Arrowsong.app)
      archive=$out/$name.zip ;;
  esac
  folder_size=$(du -sk "$stage" | cut -f1)
  archive_size=$(du -k "$archive" | cut -f1)
  summary+=("$(printf '%-10s folder %4d MiB, archive %4d MiB  %s' "$rid" $(( (folder_size + 512) / 1024 )) $(( (archive_size + 512) / 1024 )) "$archive")")
done

echo "release: version $version"
printf '  %s\n' "${summary[@]}"
